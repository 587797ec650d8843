/*
 * Holds static delegate fields through which one piece of game code can signal another without a
 * reference to it: score changes, added points, hearts, text popups and banners, progress. A
 * receiver adds its handler to a field and a sender invokes that field, which is null while nobody
 * listens. Each hub's static constructor registers an action with Statics that sets the hub's
 * fields back to null, dropping the handlers and the objects they hold.
 */
using System.Numerics;
using Tovrin.Platform;

namespace Tovrin.Nestora
{
    public delegate void OnScoreChange(int value);
    public delegate void LoadNextLevel();
    public delegate void AnimateSelectionCards();
    public delegate void AddScore(Transform transform, int value);
    public delegate void IncrementTheScore(int Score);
    public delegate void ShowTextPopUp(string title);
    public delegate void ShowTextBanner(string title, bool showstate, float popInAnchorPosition);
    public delegate void ShowTextBannerImage(string title, Sprite sprite, bool showstate, float popInAnchorPosition);
    public delegate void AddHeart();
    public delegate void AddCoustomHeart(int count);
    public delegate void ProgressBarDelegate(float progress);

    /// <summary>The kit's hub for scores, the next level and the selection cards.</summary>
    public static class Delegates
    {
        /// <summary>
        /// Runs just before the first use of this class, so an untouched hub registers nothing. A
        /// field added here must also be added to the action, or its handlers outlive the reset.
        /// </summary>
        static Delegates() => Statics.Register(() => { onScoreChanged = null; loadNextLevel = null; animateSelectionCards = null; });
        /// <summary>
        /// A plain field, not an event: += adds a handler, while = replaces the ones already there.
        /// </summary>
        public static OnScoreChange? onScoreChanged;
        public static LoadNextLevel? loadNextLevel;
        public static AnimateSelectionCards? animateSelectionCards;
    }

    public static class ScoringDelegate
    {
        static ScoringDelegate() => Statics.Register(() => { addScore = null; incrementTheScore = null; });
        public static AddScore? addScore;
        public static IncrementTheScore? incrementTheScore;
    }

    public static class TextPopupDelegates
    {
        static TextPopupDelegates() => Statics.Register(() => { showTextPopUp = null; showTextBanner = null; showTextBannerImage = null; });
        public static ShowTextPopUp? showTextPopUp;
        public static ShowTextBanner? showTextBanner;
        public static ShowTextBannerImage? showTextBannerImage;
    }

    public static class ScoreBarDelegates
    {
        static ScoreBarDelegates() => Statics.Register(() => { addHeart = null; addCoustomHeart = null; });
        public static AddHeart? addHeart;
        public static AddCoustomHeart? addCoustomHeart;
    }

    public static class ProgressBarDelegates
    {
        static ProgressBarDelegates() => Statics.Register(() => progressBarDelegate = null);
        public static ProgressBarDelegate? progressBarDelegate;
    }
}
