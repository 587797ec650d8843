using System.Collections;
using Tovrin.Platform;

namespace Tovrin.Nestora
{
    /// <summary>Click sounds of the shell's UI.</summary>
    public enum UiSound { ButtonClick, WidgetClick, SettingsOpen, SettingsClose }

    /// <summary>The sound service, reached through <see cref="instance"/>. Its channels come with the sound issue;
    /// until then the calls of the shell are accepted and play nothing.</summary>
    public class SoundManager : Behaviour
    {
        static SoundManager() => Statics.Register(() => instance = null);

        public static SoundManager? instance;

        protected override void OnEnable() => instance = this;

        protected override void OnDisable()
        {
            if (ReferenceEquals(instance, this)) instance = null;
        }

        /// <summary>Plays one of the shell's click sounds.</summary>
        public virtual void PlayUi(UiSound sound) { }
    }

    /// <summary>Downloads and the list of downloaded tiles; the download issue fills it in.</summary>
    public class DownloadManager : Behaviour
    {
    }

    /// <summary>The connectivity probe; the download issue fills it in.</summary>
    public class OfflineChecker : Behaviour
    {
    }

    /// <summary>The local notifications service: its initialisation only reports itself.</summary>
    public class NotificationManager : Behaviour
    {
        public bool initialized;

        public IEnumerator Initialize()
        {
            yield return null;
            initialized = true;
            Log.Debug("Local notifications ready");
        }
    }

    /// <summary>The in-app review client: preparing the flow only reports itself.</summary>
    public class StoreReviewManager : Behaviour
    {
        public bool prepared;

        public void LoadReview()
        {
            prepared = true;
            Log.Debug("Review flow prepared");
        }
    }

    /// <summary>Search over the tag table; the home issue fills it in.</summary>
    public class SearchManager : Behaviour
    {
    }
}

namespace Tovrin.Core
{
    /// <summary>The ad service's front: banner and paced interstitials. Without effect until the consent chain has
    /// started the ad service (the ads issue).</summary>
    public class AdsManager : Behaviour
    {
        public virtual void ShowBanner() { }
        public virtual void HideBanner() { }
        public virtual void ShowInterstitial() { }
    }

    /// <summary>The home screen's settings controller; it registers itself with the services object when created.
    /// The home issue fills in the panel.</summary>
    public class Settings : Behaviour
    {
        /// <summary>The privacy pop-up of the settings, when there is one.</summary>
        public GameObject? privacyPopup;

        public virtual bool IsPanelOpen => false;

        /// <summary>Opens the settings panel (after the ask-an-adult gate); the panel comes with the home screen.</summary>
        public virtual void OpenSettings() { }

        protected override void Awake()
        {
            var services = Tovrin.Nestora.ServiceManager.instance;
            if (services.IsAlive()) services!.settings = this;
        }
    }
}
