/*
 * Wires a Runtime with a constant seed to a RaylibHost, so that a test can fill the scene by hand
 * and then look at drawn pixels. The Add methods touch the runtime alone; Render then lets the
 * host run frames and returns one capture, taken after the last of them. The same runtime carries
 * on between calls, so a test may render, change an object it was handed and render again to
 * compare. Disposing the scene disposes the host.
 */
using System.Numerics;
using Engine.RaylibBackend;

namespace Engine.Raylib.Tests;

/// <summary>Builds small scenes by hand and draws them in a hidden window.</summary>
internal sealed class TestScene : IDisposable
{
    public TestScene(ContentStore? content = null, RaylibHostOptions? options = null)
    {
        Runtime = new Runtime(new RuntimeOptions { Seed = 1, Content = content });
        // By default each frame counts as 1/60 s, so Render(60) stands for one second of frame
        // time however long the drawing takes. Options passed in replace these defaults as a
        // whole, so a caller with its own options has to ask for the hidden window and the fixed
        // frame time itself.
        Host = new RaylibHost(Runtime, options ?? new RaylibHostOptions { HiddenWindow = true, TargetFps = 0, FixedFrameSeconds = 1f / 60f });
    }

    public Runtime Runtime { get; }
    public RaylibHost Host { get; }

    public Camera AddCamera(Vector3 position, Vector3 lookAt, Color background, float fov = 34f)
    {
        var obj = Runtime.CreateObject("Main Camera");
        obj.Tag = "MainCamera";
        obj.Transform.Position = position;
        obj.Transform.LookAt(lookAt);
        var camera = obj.AddBehaviour<Camera>();
        camera.fieldOfView = fov;
        camera.backgroundColor = background;
        return camera;
    }

    /// <summary>A light that shows every colour exactly as authored: full white ambient, no sun.</summary>
    public void AddFlatLight()
    {
        var light = Runtime.CreateObject("Flat").AddBehaviour<DirectionalLight>();
        light.intensity = 0f;
        light.skyAmbient = Color.White;
        light.groundAmbient = Color.White;
        light.shadows = false;
    }

    public DirectionalLight AddSun(Vector3 eulerDegrees)
    {
        var obj = Runtime.CreateObject("Sun");
        obj.Transform.EulerAngles = eulerDegrees;
        return obj.AddBehaviour<DirectionalLight>();
    }

    public MeshRenderer AddShape(MeshShape shape, Vector3 position, Vector3 size, Color color, bool isStatic = false)
    {
        var obj = Runtime.CreateObject(shape.ToString());
        obj.Transform.Position = position;
        var r = obj.AddBehaviour<MeshRenderer>();
        r.shape = shape;
        r.size = size;
        r.color = color;
        r.isStatic = isStatic;
        return r;
    }

    public SceneObject AddCanvas()
    {
        var canvas = Runtime.CreateObject("Canvas");
        canvas.AddBehaviour<UiCanvas>();
        return canvas;
    }

    /// <summary>An element anchored at the bottom left of the screen: <paramref name="x"/>, <paramref name="y"/> is its bottom-left corner.</summary>
    public T AddUi<T>(SceneObject canvas, float x, float y, float width, float height) where T : UiGraphic, new()
    {
        var obj = Runtime.CreateObject(typeof(T).Name, canvas.Transform);
        var rect = obj.AddBehaviour<UiRect>();
        // Anchors and pivot all at zero measure the position from the canvas's bottom-left corner
        // to the element's own: x = 10 with width = 50 covers 10 to 60.
        rect.anchorMin = rect.anchorMax = Vector2.Zero;
        rect.pivot = Vector2.Zero;
        rect.anchoredPosition = new Vector2(x, y);
        rect.size = new Vector2(width, height);
        return obj.AddBehaviour<T>();
    }

    public FrameCapture Render(int frames = 1)
    {
        for (int i = 0; i < frames; i++) Host.RunFrame();
        return Host.CaptureFrame();
    }

    public void Dispose() => Host.Dispose();
}
