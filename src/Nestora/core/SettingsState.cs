/*
 * Keeps the player's switches and flags as 0 or 1 in the preference store and hands out the toggle
 * and tab sprites. Setting music or sound also raises an event through EventsManager.
 * Tovrin.Constants.Settings does the storing; SettingsConstants forwards to it for everything
 * except music, for which it holds a cache of its own.
 */
using Tovrin.Nestora;
using Tovrin.Platform;

namespace Tovrin.Constants
{
    /// <summary>Music, sound and haptics states and the privacy and rating flags in the preference store.</summary>
    public static class Settings
    {
        static Settings()
        {
            // Hands Reset to Statics, so that the cached values can be cleared together; a new
            // cached field has to be added to Reset as well.
            Statics.Register(Reset);
            Reset();
        }

        /// <summary>
        /// Null means not read yet, which keeps it apart from a stored "off".
        /// </summary>
        private static bool? musicState;
        private static Sprite? toggleButtonOn, toggleButtonOff, tabButtonOn, tabButtonOff;

        private static void Reset()
        {
            musicState = null;
            toggleButtonOn = toggleButtonOff = tabButtonOn = tabButtonOff = null;
        }

        /// <summary>Set stores the value, raises the music event with it, then updates the cache: handlers still read the old value.</summary>
        public static bool MusicState
        {
            get => musicState ??= Prefs.GetInt("MusicState", 1) == 1;
            set
            {
                // Fills an empty cache before the store changes. With 1 stored and nothing cached,
                // setting false caches true, stores 0 and raises the event with false, while a
                // handler reading MusicState still gets true. Without this line that handler would
                // read the new 0.
                musicState ??= Prefs.GetInt("MusicState", 1) == 1;
                Prefs.SetInt("MusicState", value ? 1 : 0);
                EventsManager.DoFireOnMusicSettingsChange(value);
                musicState = value;
            }
        }

        public static bool HapticState
        {
            // On when nothing is stored; a stored number other than 1 reads as off.
            get => Prefs.GetInt("HapticsState", 1) == 1;
            set => Prefs.SetInt("HapticsState", value ? 1 : 0);
        }

        public static bool SoundState
        {
            get => Prefs.GetInt("SoundState", 1) == 1;
            set
            {
                // There is no cache here, so unlike with music, handlers that read SoundState
                // already get the new value.
                Prefs.SetInt("SoundState", value ? 1 : 0);
                EventsManager.DoFireOnSoundSettingsChange(value);
            }
        }

        public static bool PrivacyStatus
        {
            // Defaults to 0, so the privacy terms count as not accepted until this is set.
            get => Prefs.GetInt("AcceptPrivacy", 0) == 1;
            set => Prefs.SetInt("AcceptPrivacy", value ? 1 : 0);
        }

        public static bool IsRated
        {
            get => Prefs.GetInt("Rated", 0) == 1;
            set => Prefs.SetInt("Rated", value ? 1 : 0);
        }

        /// <summary>
        /// A sprite is loaded on first use and then kept; a load that gives null is not kept, so
        /// the next read tries again.
        /// </summary>
        public static Sprite? ToggleOn => toggleButtonOn ??= Resources.Load<Sprite>("UI/Toggle Button/button-on");
        public static Sprite? ToggleOff => toggleButtonOff ??= Resources.Load<Sprite>("UI/Toggle Button/button-off");
        public static Sprite? TabOn => tabButtonOn ??= Resources.Load<Sprite>("UI/Tab Button/Tab-Selected");
        public static Sprite? TabOff => tabButtonOff ??= Resources.Load<Sprite>("UI/Tab Button/Tab-UnSelected");
    }
}

namespace Tovrin.Core
{
    /// <summary>The second settings class: its music cache is read once and never updated.</summary>
    public static class SettingsConstants
    {
        static SettingsConstants()
        {
            Statics.Register(Reset);
            Reset();
        }

        /// <summary>
        /// Separate from the cache in Tovrin.Constants.Settings: a change made there does not show
        /// here until Reset clears this one.
        /// </summary>
        private static bool? musicState;
        private static void Reset() => musicState = null;

        public static bool MusicState => musicState ??= Prefs.GetInt("MusicState", 1) == 1;

        public static bool PrivacyStatus
        {
            get => Tovrin.Constants.Settings.PrivacyStatus;
            set => Tovrin.Constants.Settings.PrivacyStatus = value;
        }

        public static bool IsRated
        {
            get => Tovrin.Constants.Settings.IsRated;
            set => Tovrin.Constants.Settings.IsRated = value;
        }

        public static Sprite? ToggleOn => Tovrin.Constants.Settings.ToggleOn;
        public static Sprite? ToggleOff => Tovrin.Constants.Settings.ToggleOff;
        public static Sprite? TabOn => Tovrin.Constants.Settings.TabOn;
        public static Sprite? TabOff => Tovrin.Constants.Settings.TabOff;
    }
}
