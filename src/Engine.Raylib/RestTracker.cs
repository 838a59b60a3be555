using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Engine.RaylibBackend;

/// <summary>
/// Tells which moving renderers have stood still long enough to count as scenery for the sun: their
/// shadows can then be drawn once into the static shadow map instead of every frame. One that starts
/// moving leaves at once (its shadow must go with it); those that came to rest are let in together at
/// most once a second, so the map is redrawn seldom. The signature changes whenever the set changes; when
/// the only changes since the map was drawn are renderers let in or set moving this frame, the map can be
/// mended where they stand (or stood) instead of drawn whole.
/// </summary>
internal sealed class RestTracker
{
    /// <summary>Frames a pose must hold before it counts as at rest: a second at 60 frames per second.</summary>
    public const int RestFrames = 60;

    /// <summary>Fewest frames between two admissions of renderers that came to rest.</summary>
    public const int AdmitFrames = 60;

    /// <summary>Frames without a sighting after which a renderer is forgotten (it was destroyed or left the scene).</summary>
    private const int ForgetFrames = 600;

    private readonly Dictionary<MeshRenderer, State> _states = new(ReferenceEqualityComparer.Instance);
    private readonly List<MeshRenderer> _forgotten = new();
    private readonly List<Bounds> _released = new();
    private readonly List<Bounds> _admittedBounds = new();
    private long _frame;
    private long _identities;
    private int _count;
    private long _admittedIdentities;
    private int _admittedCount;
    private long _releasedIdentities;
    private int _releasedCount;
    private long _admittedAt = long.MinValue / 2;
    private bool _waiting;
    private bool _admit;

    /// <summary>Identifies this frame's set of renderers at rest, once every renderer of the frame was asked.</summary>
    public long Signature => (_identities * 31) ^ _count;

    /// <summary>The set at rest this frame, for <see cref="OnlyAdmittedSince"/>.</summary>
    public (long Identities, int Count) Set => (_identities, _count);

    /// <summary>Where the renderers let in this frame stand.</summary>
    public List<Bounds> Admitted => _admittedBounds;

    /// <summary>Where the renderers that started moving this frame stood while they were at rest.</summary>
    public List<Bounds> Released => _released;

    /// <summary>
    /// True when this frame's set at rest is <paramref name="drawn"/> with the renderers let in this frame
    /// added and those that started moving this frame taken out, and nothing else: none went away unseen.
    /// </summary>
    public bool OnlyChangedSince((long Identities, int Count) drawn) =>
        _count == drawn.Count + _admittedCount - _releasedCount
        && _identities == drawn.Identities + _admittedIdentities - _releasedIdentities;

    public void BeginFrame()
    {
        _frame++;
        _identities = 0;
        _count = 0;
        _admittedIdentities = 0;
        _admittedCount = 0;
        _releasedIdentities = 0;
        _releasedCount = 0;
        _released.Clear();
        _admittedBounds.Clear();
        _admit = _waiting && _frame - _admittedAt >= AdmitFrames;
        if (_admit) _admittedAt = _frame;
        _waiting = false;
        if (_frame % ForgetFrames == 0) Forget();
    }

    /// <summary>
    /// Records this frame's pose of <paramref name="renderer"/>, whose shape lies in <paramref name="bounds"/>;
    /// true while it counts as scenery, with <paramref name="admittedNow"/> set in the frame it is let in.
    /// </summary>
    public bool AtRest(MeshRenderer renderer, in Matrix4x4 model, in Bounds bounds, out bool admittedNow)
    {
        admittedNow = false;
        ref var state = ref CollectionsMarshal.GetValueRefOrAddDefault(_states, renderer, out bool existed);
        if (!existed || state.Model != model)
        {
            if (state.Admitted)
            {
                _released.Add(state.Bounds);
                _releasedIdentities += RuntimeHelpers.GetHashCode(renderer);
                _releasedCount++;
            }
            state.Model = model;
            state.Since = _frame;
            state.Admitted = false;
        }
        state.Seen = _frame;
        if (!state.Admitted)
        {
            if (_frame - state.Since < RestFrames) return false;
            if (!_admit)
            {
                _waiting = true;
                return false;
            }
            state.Admitted = true;
            state.Bounds = bounds;
            _admittedBounds.Add(bounds);
            admittedNow = true;
            _admittedIdentities += RuntimeHelpers.GetHashCode(renderer);
            _admittedCount++;
        }
        _identities += RuntimeHelpers.GetHashCode(renderer);
        _count++;
        return true;
    }

    private void Forget()
    {
        _forgotten.Clear();
        foreach (var (renderer, state) in _states)
        {
            if (_frame - state.Seen > ForgetFrames) _forgotten.Add(renderer);
        }
        foreach (var renderer in _forgotten) _states.Remove(renderer);
    }

    private struct State
    {
        public Matrix4x4 Model;
        public Bounds Bounds;
        public long Since;
        public long Seen;
        public bool Admitted;
    }
}
