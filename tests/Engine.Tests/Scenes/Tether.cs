namespace Engine.Tests.Scenes;

/// <summary>A behaviour whose required values sit behind setters.</summary>
public sealed class Tether : Behaviour
{
    [SceneField, Required] public Transform? anchor { get; set; }

    [SceneField, Required] public string? caption { get; set; }
}
