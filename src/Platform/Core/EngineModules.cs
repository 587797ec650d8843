namespace Tovrin.Platform;

/// <summary>The engine's subsystems, created in this order on every reset. Add a line per subsystem.</summary>
internal static class EngineModules
{
    internal static readonly Func<EngineSystem>[] Systems =
    {
        () => new PrefsAutoSave(),
        () => new TweenSystem(),
        () => new InputSystem(),
        () => new EventSystem(),
        () => new PhysicsSystem(),
        () => new DrawSystem(),
        () => new AudioSystem(),
        () => new AnimationSystem(),
    };
}
