/*
 * Animate copies the diamond icon ten times at this object's position and gives each copy a
 * sequence: scatter, fly to the icon, destroy itself. The caller's callback runs from the tenth
 * copy's sequence.
 */
using System.Numerics;
using Engine;

/// <summary>Bursts ten diamonds out of its position that fly into the counter's diamond icon.</summary>
public class DiamondsReward : Behaviour
{
    public const int Diamonds = 10;

    public static DiamondsReward? Instance;

    [Required] public SceneObject DiamondImage = null!;
    [Required] public SceneObject WinMenu = null!;
    public int DistanceParticule;

    protected override void OnCreate() => Instance = this;

    /// <summary>
    /// Replaces any value set in the scene; Animate uses it as the scatter reach to each side.
    /// </summary>
    protected override void OnBegin() => DistanceParticule = (int)Runtime.ScreenSize.X;

    public void Animate(Action OnComplete)
    {
        SoundsHelper.PlaySound(SoundsHelper.Sound.ADD_COIN);
        var template = Runtime.Instantiate(DiamondImage);
        var origin = Transform.Position;
        float w = DistanceParticule;
        var random = Runtime.Random;
        for (int n = 1; n <= Diamonds; n++)
        {
            var copy = Runtime.Instantiate(template, origin, Quaternion.Identity, WinMenu.Transform);
            var scatter = new Vector3(random.Range(origin.X - w, origin.X + w), random.Range(origin.Y - w, origin.Y + w), 0f);
            // Held per pass because the callbacks run after the loop, when the shared n is already
            // 11.
            bool last = n == Diamonds;
            var sequence = Runtime.Tweens.Sequence(copy);
            sequence.Append(copy.Transform.TweenPosition(scatter, random.Range(0.3f, 0.6f)).SetEase(Ease.OutBack));
            // The icon's position is read now, not when the flight starts.
            sequence.Append(copy.Transform.TweenPosition(DiamondImage.Transform.Position, random.Range(0.25f, 0.5f)).SetEase(Ease.Linear));
            sequence.OnComplete(() =>
            {
                Runtime.Destroy(copy);
                if (last) OnComplete();
            });
        }
    }
}
