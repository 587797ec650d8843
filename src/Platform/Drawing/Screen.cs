namespace Tovrin.Platform;

public enum ScreenOrientation { LandscapeLeft, LandscapeRight, Portrait, PortraitUpsideDown, AutoRotation }

/// <summary>The window's pixel size and density. The backend updates it; tests set it.</summary>
public static class Screen
{
    static Screen() => Statics.Register(Reset);

    public static int Width { get; set; } = 1280;
    public static int Height { get; set; } = 720;
    /// <summary>Dots per inch; 0 when unknown.</summary>
    public static float Dpi { get; set; } = 96f;
    /// <summary>Asked orientation; the backend turns portrait into a tall window.</summary>
    public static ScreenOrientation Orientation { get; set; } = ScreenOrientation.LandscapeLeft;
    /// <summary>Keep the display awake (the backend honours it where it can).</summary>
    public static bool KeepAwake { get; set; }
    public static bool MultiTouchEnabled { get; set; }
    /// <summary>Orientations <see cref="ScreenOrientation.AutoRotation"/> may turn to.</summary>
    public static bool AutorotateToPortrait { get; set; } = true;
    public static bool AutorotateToPortraitUpsideDown { get; set; } = true;
    public static bool AutorotateToLandscapeLeft { get; set; } = true;
    public static bool AutorotateToLandscapeRight { get; set; } = true;

    /// <summary>The window is tall: a portrait orientation, or auto-rotation allowed to portrait ones only.</summary>
    public static bool IsPortrait => Orientation switch
    {
        ScreenOrientation.Portrait or ScreenOrientation.PortraitUpsideDown => true,
        ScreenOrientation.AutoRotation => (AutorotateToPortrait || AutorotateToPortraitUpsideDown) && !AutorotateToLandscapeLeft && !AutorotateToLandscapeRight,
        _ => false,
    };

    public static void Reset()
    {
        Width = 1280; Height = 720; Dpi = 96f;
        Orientation = ScreenOrientation.LandscapeLeft;
        KeepAwake = false;
        MultiTouchEnabled = false;
        AutorotateToPortrait = AutorotateToPortraitUpsideDown = AutorotateToLandscapeLeft = AutorotateToLandscapeRight = true;
    }
}
