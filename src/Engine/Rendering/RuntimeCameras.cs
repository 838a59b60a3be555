namespace Engine;

/// <summary>Finds the camera the scene is seen through.</summary>
public static class RuntimeCameras
{
    /// <summary>The first active camera tagged "MainCamera", else the first active camera, else null.</summary>
    public static Camera? MainCamera(this Runtime runtime)
    {
        Camera? first = null;
        foreach (var root in runtime.Roots)
        {
            if (!root.ActiveSelf || root.IsDestroyRequested) continue;
            var found = Find(root, ref first);
            if (found is not null) return found;
        }
        return first;
    }

    private static Camera? Find(SceneObject obj, ref Camera? first)
    {
        var cam = obj.GetBehaviour<Camera>();
        if (cam is not null && cam.Enabled)
        {
            if (obj.CompareTag("MainCamera")) return cam;
            first ??= cam;
        }
        foreach (var child in obj.Transform.Children)
        {
            if (!child.Owner.ActiveSelf) continue;
            var found = Find(child.Owner, ref first);
            if (found is not null) return found;
        }
        return null;
    }
}
