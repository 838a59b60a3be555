using System.Numerics;
using Engine;

/// <summary>
/// A short word in the world that rises and fades, then goes: "+25$" over a cash area, "TOO BIG" over an
/// item that does not fit. It runs in game time, so a pause holds it where it is.
/// </summary>
public class FloatingText : Behaviour
{
    public float duration = 1f;
    public float rise = 1.2f;

    private WorldText? _text;
    private Color _color;
    private Vector3 _start;
    private float _age;

    /// <summary>The pool key of the words: each is used again once it has faded.</summary>
    public const string PoolKey = "Floating Text";

    /// <summary>Puts <paramref name="text"/> at <paramref name="position"/>, letters <paramref name="size"/> world units high.</summary>
    public static FloatingText Spawn(Runtime runtime, Vector3 position, string text, Color color, Color outline, float size = 0.5f)
    {
        var o = runtime.Pool.Take(PoolKey, static r => Make(r), position);
        var label = o.GetBehaviour<WorldText>()!;
        label.text = text;
        label.size = size;
        label.color = color;
        label.outlineColor = outline;
        label.outline = size * 0.16f;
        var floating = o.GetBehaviour<FloatingText>()!;
        floating.Restart(label, position);
        return floating;
    }

    /// <summary>Words made as a level loads: about as many as can float at once (a landing at every cash area, a refusal).</summary>
    public const int AtOnce = 6;

    /// <summary>Makes the level's words up front, resting, so that what is said in play comes from them.</summary>
    public static void Prewarm(Runtime runtime) => runtime.Pool.Prewarm(PoolKey, static r => Make(r), AtOnce);

    private static SceneObject Make(Runtime runtime)
    {
        var o = runtime.CreateObject(PoolKey);
        o.AddBehaviour<WorldText>();
        o.AddBehaviour<FloatingText>();
        return o;
    }

    public string Text => _text?.text ?? "";

    private void Restart(WorldText label, Vector3 position)
    {
        _text = label;
        _color = label.color;
        _start = position;
        _age = 0f;
    }

    protected override void OnUpdate()
    {
        _age += Time.DeltaTime;
        float t = Math.Clamp(_age / duration, 0f, 1f);
        // Eases out as it rises; fully there for the first half, then fades.
        Transform.Position = _start + new Vector3(0f, rise * (1f - (1f - t) * (1f - t)), 0f);
        if (_text is not null) _text.color = _color.WithAlpha(_color.A * Math.Clamp(2f - 2f * t, 0f, 1f));
        if (_age >= duration) Runtime.Pool.Rest(Owner);
    }
}
