/*
 * Lets parts of the app signal each other without holding references: subscribers add handlers to
 * the public delegate fields, and senders call the matching method, which passes its argument on.
 * With no handler the call does nothing. The fields are static, so a handler keeps its target
 * object alive until it is removed with -= or Reset clears the field.
 */
namespace Tovrin.Nestora;

public delegate void OnLoadingCancel();
public delegate void OnUIScreenOpen();
public delegate void OnMusicSettingChange(bool isOn);
public delegate void OnSoundSettingChange(bool isOn);
public delegate void OnHeaderUI(bool isActive);
public delegate void OnProfileUpdate(int id);
public delegate void OnAddProfile();
public delegate void OnAssetDownloadSilentStarted(GameType gameType);
public delegate void OnAssetDownloadSilentCompleted(GameType gameType);
public delegate void OnRemoteConfigApplied();
public delegate void StopBGM();
public delegate void PlayBGM();

/// <summary>The shell's static event hub. Handlers run in the order they were added, on the caller's thread.</summary>
public static class EventsManager
{
    /// <summary>
    /// Runs before the first access to a static member, so Reset is registered before a handler can
    /// be added.
    /// </summary>
    static EventsManager() => Tovrin.Platform.Statics.Register(Reset);

    /// <summary>
    /// These are plain fields, not events, so outside code can assign them. Subscribe with +=,
    /// because = would drop the handlers of other subscribers.
    /// </summary>
    public static OnLoadingCancel? onLoadingCancel;
    public static OnUIScreenOpen? OnUiScreenOpen;
    public static OnMusicSettingChange? onMusicSettingChange;
    public static OnSoundSettingChange? onSoundSettingChange;
    public static OnHeaderUI? onHeaderUI;
    public static OnProfileUpdate? onProfileUpdate;
    public static OnAddProfile? onAddProfile;
    /// <summary>
    /// Raised when a silent download starts, despite "Completed" in its name; the field below is
    /// the one for its completion.
    /// </summary>
    public static OnAssetDownloadSilentStarted? OnAssetDownloadSilentCompletedStarted;
    public static OnAssetDownloadSilentCompleted? OnAssetDownloadSilentCompletedCompleted;
    public static Action<bool>? displayNextBtn;
    public static OnRemoteConfigApplied? onRemoteConfigApplied;
    public static StopBGM? stopBGM;
    public static PlayBGM? playBGM;

    /// <summary>
    /// As with the other senders, an exception in one handler skips those after it and reaches the
    /// caller.
    /// </summary>
    public static void CancelLoading() => onLoadingCancel?.Invoke();
    public static void OpenUIScreen() => OnUiScreenOpen?.Invoke();
    public static void DoFireOnMusicSettingsChange(bool isOn) => onMusicSettingChange?.Invoke(isOn);
    public static void DoFireOnSoundSettingsChange(bool isOn) => onSoundSettingChange?.Invoke(isOn);
    public static void DoFireOnHeaderUI(bool isActive) => onHeaderUI?.Invoke(isActive);
    public static void DoFireOnProfileUpdate(int id) => onProfileUpdate?.Invoke(id);
    public static void DoFireOnAddProfile() => onAddProfile?.Invoke();
    public static void DoFireOnAssetDownloadedSilentlyStarted(GameType gameType) => OnAssetDownloadSilentCompletedStarted?.Invoke(gameType);
    public static void DoFireOnAssetDownloadedSilently(GameType gameType) => OnAssetDownloadSilentCompletedCompleted?.Invoke(gameType);
    public static void InvokeNextDisplay(bool status) => displayNextBtn?.Invoke(status);
    public static void DoFireOnRemoteConfigApplied() => onRemoteConfigApplied?.Invoke();
    public static void DoFireStopBGM() => stopBGM?.Invoke();
    public static void DoFirePlayBGM() => playBGM?.Invoke();

    /// <summary>
    /// Drops the subscribers of each field above. A new field must be cleared here as well, or its
    /// old handlers would survive a reset and still be called.
    /// </summary>
    internal static void Reset()
    {
        onLoadingCancel = null; OnUiScreenOpen = null; onMusicSettingChange = null; onSoundSettingChange = null;
        onHeaderUI = null; onProfileUpdate = null; onAddProfile = null; OnAssetDownloadSilentCompletedStarted = null;
        OnAssetDownloadSilentCompletedCompleted = null; displayNextBtn = null; onRemoteConfigApplied = null;
        stopBGM = null; playBGM = null;
    }
}
