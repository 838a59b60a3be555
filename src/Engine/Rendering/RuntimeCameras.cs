/*
 * Walks the active objects depth first, parents before children, and stops at the first enabled
 * camera with the tag; the by-ref first carries the fallback from root to root.
 */
namespace Engine;

/// <summary>Finds the camera the scene is seen through.</summary>
public static class RuntimeCameras
{
    /// <summary>The first active camera tagged "MainCamera", else the first active camera, else null.</summary>
    public static Camera? MainCamera(this Runtime runtime)
    {
        Camera? first = null;
        var roots = runtime.Roots;
        for (int i = 0; i < roots.Count; i++)
        {
            var root = roots[i];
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
            // Only the earliest untagged camera is kept, and the walk goes on because a tagged one
            // may still follow.
            first ??= cam;
        }
        var children = obj.Transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var child = children[i];
            // Skipping an inactive child skips its whole subtree, so cameras below it are not
            // considered.
            if (!child.Owner.ActiveSelf) continue;
            var found = Find(child.Owner, ref first);
            if (found is not null) return found;
        }
        return null;
    }
}
