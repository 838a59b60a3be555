namespace Engine;

/// <summary>
/// The clips of one rig: poses the animator's object every frame from its parameters and triggers, and
/// raises the events of its clips. Subclasses need a constructor that takes the <see cref="Engine.Animator"/>.
/// </summary>
public abstract class AnimationGraph
{
    protected AnimationGraph(Animator animator) => Animator = animator;

    public Animator Animator { get; }

    /// <summary>Name of the clip playing now, for tests and debugging.</summary>
    public abstract string CurrentClip { get; }

    /// <summary>Seconds into the current clip.</summary>
    public float ClipTime { get; protected set; }

    public abstract void Update(float dt);

    /// <summary>A child transform by path ("Body/Head"), or null when the rig lacks it.</summary>
    protected Transform? Bone(string path) => Animator.Owner.Find(path)?.Transform;
}
