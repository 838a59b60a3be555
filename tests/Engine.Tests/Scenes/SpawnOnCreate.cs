using System.Numerics;

namespace Engine.Tests.Scenes;

/// <summary>Copies <see cref="template"/> as it is created: a copy made while another copy is being made.</summary>
public class SpawnOnCreate : Behaviour
{
    public SceneObject? template;

    [NotSceneField] public SceneObject? spawned;

    protected override void OnCreate()
    {
        if (template is not null) spawned = Runtime.Instantiate(template, new Vector3(0, 0, 5), Quaternion.Identity);
    }
}
