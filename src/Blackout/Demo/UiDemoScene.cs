using Blackout.Engine;
using Blackout.Engine.Rendering;
using Blackout.Engine.Scenes;

namespace Blackout.Demo;

/// <summary>A scene with nothing but the widget showcase, for checking the UI by eye.</summary>
internal static class UiDemoScene
{
    public const string Name = "UiDemo";

    public static void Register() => SceneManager.Register(Name, _ =>
    {
        RenderSettings.Current.BackgroundColor = new Color(0.05f, 0.05f, 0.07f);
        var camera = new GameObject("Main Camera");
        camera.AddComponent<Camera>(c => c.IsMain = true);
        UiDemoScreen.Build();
    });
}
