using Tovrin.Platform;

namespace Tovrin.Nestora;

/// <summary>Scenes for looking at the app's drawing in a real window: registered by name, never in the build list, so
/// only "--scene NAME" reaches them.</summary>
internal static class DebugScenes
{
    public static void Register()
    {
        SceneManager.Register(GalleryScene.Name, GalleryScene.Build);
        SceneManager.Register(ContentSheet.Name, ContentSheet.Build);
    }
}
