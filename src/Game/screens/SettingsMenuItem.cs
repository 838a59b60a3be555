using Engine;

/// <summary>Marks an item of the settings popup and keeps its image and transform at hand.</summary>
public class SettingsMenuItem : Behaviour
{
    [NotSceneField]
    public UiImage? ImageItem;

    [NotSceneField]
    public Transform? TransformItem;

    protected override void OnCreate()
    {
        ImageItem = GetBehaviour<UiImage>();
        TransformItem = Transform;
    }
}
