/*
 * Holds in-memory navigation state and two lookup tables, and wraps preference-store keys in typed
 * accessors. The static constructor fills the fields and tables through Reset, so a reader of a
 * static member sees the reset values rather than the language defaults. The accessors keep no
 * copy: each get reads the store and each set writes to it, without calling Prefs.Save.
 * Per-profile values depend on CurrentProfileID, which picks the number inside their keys, so
 * switching profile changes what they return at once.
 */
using System.Globalization;
using Tovrin.Platform;

namespace Tovrin.Nestora;

/// <summary>Navigation state that lives as long as the process, two static tables and accessors of the preference store.</summary>
public static class Constants
{
    /// <summary>
    /// Field initialisers run before this body, so Reset can already read Headings although that
    /// table is declared further down.
    /// </summary>
    static Constants()
    {
        Statics.Register(Reset);
        Reset();
    }

    public static bool IsWordTracing;
    public static float ScrollValue;
    public static float CategoryScrollValue;
    public static float MainScrollValue;
    public static int HorizontalScrollValue;
    public static float VerticalScrollValue;
    /// <summary>
    /// Reset puts -1 here, a value outside the range of zero-based rows.
    /// </summary>
    public static int RowID;
    /// <summary>
    /// SetGamePlayed uses this text itself as the preference key, so it has to be set before that
    /// call for the right activity to be marked.
    /// </summary>
    public static string? CurrentActivity;
    public static Game CurrentSelection;
    public static bool IsIntroVO;
    public static List<int> tempLevelIdsCatchTheMatch = new();
    public static int gamePlayCounter;

    public static string? CurrentTheme { get; set; }

    /// <summary>
    /// Has an entry for each Game member except Nestora, so indexing it with the hub throws
    /// KeyNotFoundException; use TryGetValue where the hub is possible.
    /// </summary>
    public static Dictionary<Game, string> GamePath { get; private set; } = new();
    /// <summary>
    /// Maps "line:activity" ids to display headings. Lookup is ordinal, so "runelo:cvc" gives "CVC"
    /// while "Runelo:cvc" finds nothing.
    /// </summary>
    public static Dictionary<string, string> HeadingsConvertor { get; private set; } = new();

    /// <summary>
    /// Puts the state back to its starting values and builds new tables and a new list instead of
    /// clearing the old ones, so a reference taken earlier goes on showing the old collection. A
    /// static field added to this class needs a line here too, or it keeps its value across a
    /// reset.
    /// </summary>
    private static void Reset()
    {
        IsWordTracing = false;
        ScrollValue = 1;
        CategoryScrollValue = -1;
        MainScrollValue = 1;
        HorizontalScrollValue = 0;
        VerticalScrollValue = 0;
        RowID = -1;
        CurrentActivity = null;
        CurrentSelection = Game.Nestora;
        CurrentTheme = null;
        IsIntroVO = true;
        GamePath = new Dictionary<Game, string>
        {
            [Game.runelo] = "_lettrix", [Game.motrava_car] = "_wheldo", [Game.motrava_monster] = "_hallvik",
            [Game.tintaro] = "_hulvino", [Game.magic] = "_sketlow", [Game.numora] = "_zenubi", [Game.melvara] = "_keyvo",
            [Game.crumbelo_cake] = "_sukrel", [Game.crumbelo_pizza] = "_dovrasi", [Game.sound] = "_tillop",
            [Game.petcare] = "pets", [Game.puzzle] = "_brisgo", [Game.rhymes] = "_rhymes",
        };
        HeadingsConvertor = new Dictionary<string, string>(StringComparer.Ordinal);
        // Assigning through the indexer lets a repeated key overwrite the earlier heading, where
        // Add would throw inside the static constructor and make the whole class unusable.
        foreach (var (k, v) in Headings) HeadingsConvertor[k] = v;
        tempLevelIdsCatchTheMatch = new List<int>();
        gamePlayCounter = 0;
    }

    /// <summary>
    /// Source rows for HeadingsConvertor; Reset copies them, so changes made to the dictionary at
    /// run time do not reach this array.
    /// </summary>
    private static readonly (string, string)[] Headings =
    {
        ("runelo:matchtheletters", "Match The Letters"), ("runelo:tracingcapital", "Tracing Capital"),
        ("runelo:findletters", "Find Letters"), ("runelo:matchtheobjects", "Match The Objects"), ("runelo:cvc", "CVC"),
        ("runelo:cvce", "CVCE"), ("runelo:writingpractice", "Writing Practice"), ("runelo:tracingsmall", "Tracing Small"),
        ("runelo:rhymingwords", "Rhyming Words"), ("runelo:fill&place", "Fill & Place"), ("numora:tracing", "Tracing"),
        (" numora:puzzle", "Puzzle"), ("numora:numericalsprek", "Numericals Pre K"), ("numora:numericalk", "Numericals K"),
        ("numora:collectnumbers", "Collect Numbers"), ("numora:matchtime", "Match Time"), ("numora:findnum", "Find Numbers"),
        ("numora:countnum", "Count Numbers"), ("puzzle:jigsaw", "Jigsaw"), ("puzzle:memorycards", "Memory Cards"),
        ("puzzle:spotthediff", "Spot The Different"), ("puzzle:sortbridge", "Sort The Bridge"), ("puzzle:sticker", "Sticker"),
        ("puzzle:classification", "Classification"), ("puzzle:stacking", "Stacking"), ("puzzle:matchcolors", "Match Colors"),
        ("puzzle:handyman", "Handyman"), ("puzzle:animals", "Animals"), ("puzzle:desserts", "Desserts"), ("puzzle:dinos", "Dinos"),
        ("puzzle:dolls", "Dolls"), ("puzzle:fruits", "Fruits"), ("puzzle:professions", "Professions"), ("puzzle:robots", "Robots"),
        ("puzzle:space", "Space"), ("puzzle:toys", "Toys"), ("puzzle:transport", "Transport"), ("magic:princesses", "Princesses"),
        ("magic:aliens", "Aliens"), ("magic:fantasy", "Fantasy"), ("magic:farm", "Farm Animals"), ("magic:houses", "Houses"),
        ("magic:insects", "Insects"), ("magic:numbers", "Numbers"), ("magic:robot", "Robot"), ("magic:sea", "Sea Animals"),
        ("magic:wild", "Wild Animals"), ("magic:dolls", "Dolls"), ("magic:plants", "Plants"), ("magic:pets", "Pets"),
        ("magic:toys", "Toys"), ("tintaro:princess", "Princess"), ("tintaro:neonfruits", "Neon Fruits"), ("tintaro:dino", "Dino"),
        ("tintaro:profess", "Professions"), ("tintaro:hero", "Hero"), ("tintaro:fantasy", "Fantasy"), ("tintaro:dolls", "Dolls"),
        ("tintaro:animals", "Animals"), ("tintaro:transport", "Transport"), ("tintaro:neonfantasy", "Neon Fantasy"),
        ("tintaro:neonfood", "Neon Food"), ("tintaro:neonmonster", "Neon Monster"), ("tintaro:makeup", "Makeup"),
        ("tintaro:neonflowers", "Neon Flowers"), ("tintaro:flowers", "Flowers"), ("tintaro:neontoys", "Neon Toys"),
        ("tintaro:neonspace", "Neon Space"), ("tintaro:neonhallo", "Halloween"), ("tintaro:neonanimals", "Neon Animals"),
        ("tintaro:neonxmas", "Christmas"), ("melvara:piano", "Piano"), ("melvara:minigames", "Mini Games"),
        ("crumbelo:pizza", "Pizza"), ("crumbelo:cake", "Cake"), ("sound:phone", "Phone"), ("petcare:joindots", "Join The Dots"),
        ("petcare:feed", "Feed"), ("petcare:doctor", "Doctor"), ("petcare:difference", "Spot The Difference"),
        ("motrava:cars", "Cars"), ("motrava:monster", "Monster Trucks"),
    };

    /// <summary>
    /// Formats numbers for preference keys independently of the device's culture, so a stored value
    /// is found again after a language change.
    /// </summary>
    private static string N(int n) => n.ToString(CultureInfo.InvariantCulture);

    public static int CurrentSet
    {
        get => Prefs.GetInt("TOP_ROW_SET_ID", 0);
        set => Prefs.SetInt("TOP_ROW_SET_ID", value);
    }

    /// <summary>The current profile, 0 or 1; a stored value outside that range reads as 0.</summary>
    public static int CurrentProfileID
    {
        get
        {
            // Checked on reading, not on writing: storing 5 succeeds, but the next read gives 0.
            // Callers can therefore use the result as an index into two-slot arrays such as
            // GameSO.gameMetric.
            var id = Prefs.GetInt("CURRENT_PLAYER_PROFILE", 0);
            return id is 0 or 1 ? id : 0;
        }
        set => Prefs.SetInt("CURRENT_PLAYER_PROFILE", value);
    }

    /// <summary>Seconds of the current profile's daily limit; -60 when there is none.</summary>
    public static int CurrentTimeLimit => Prefs.GetInt("PLAYER_PROFILE_" + N(CurrentProfileID) + "_TIMELIMIT", -1) * 60;

    public static string CurrentProfileName
    {
        get
        {
            // Read once, so the key and the fallback name refer to the same profile. The fallback
            // counts from one: profile 0 without a stored name gives "Profile 01", profile 1 gives
            // "Profile 02".
            var n = CurrentProfileID;
            return Prefs.GetString("PLAYER_PROFILE_" + N(n) + "_USERNAME", "Profile 0" + N(n + 1));
        }
    }

    /// <summary>True until the first launch has been reported; setting stores 0 whatever the value.</summary>
    public static bool LaunchFirstTime
    {
        get => Prefs.GetInt("LAUNCH_FIRST_TIME", 1) == 1;
        set => Prefs.SetInt("LAUNCH_FIRST_TIME", 0);
    }

    /// <summary>
    /// Read, add one, write back: a category never started goes from 0 to 1. The overall
    /// ActivitiesStarted count has its own key and is not changed here.
    /// </summary>
    public static void SetActivityStarted(string category) => Prefs.SetInt("ACTIVITIES_STARTED_COUNT_" + category, GetActivityStarted(category) + 1);
    public static int GetActivityStarted(string category) => Prefs.GetInt("ACTIVITIES_STARTED_COUNT_" + category, 0);

    public static int ActivitiesStarted
    {
        get => Prefs.GetInt("ACTIVITIES_STARTED_COUNT", 0);
        set => Prefs.SetInt("ACTIVITIES_STARTED_COUNT", value);
    }

    public static int ActivitiesCompleted
    {
        get => Prefs.GetInt("ACTIVITIES_COMPLETED_COUNT", 0);
        set => Prefs.SetInt("ACTIVITIES_COMPLETED_COUNT", value);
    }

    /// <summary>
    /// Marks the current activity as played and counts it in ActivitiesCompleted the first time
    /// only. The flag must be tested before it is written; in the other order the count would never
    /// rise. Playing the same activity three times adds 1 in total.
    /// </summary>
    public static void SetGamePlayed()
    {
        var id = CurrentActivity ?? "";
        if (Prefs.GetInt(id, 0) != 1) ActivitiesCompleted += 1;
        Prefs.SetInt(id, 1);
    }

    /// <summary>
    /// Reads the flag written by SetGamePlayed, so the name must equal the CurrentActivity text of
    /// that time exactly. The key has no prefix, so an activity name must not match another
    /// preference key.
    /// </summary>
    public static bool GetGamePlayed(string activityName) => Prefs.GetInt(activityName, 0) == 1;

    /// <summary>
    /// True until SetWidgetAnimation has been called for the id; a missing key reads as 0, so a new
    /// widget starts as true.
    /// </summary>
    public static bool IsWidgetAnimation(string id) => Prefs.GetInt("WIDGET_OUTLINE_ANIM_" + id, 0) == 0;
    public static void SetWidgetAnimation(string id) => Prefs.SetInt("WIDGET_OUTLINE_ANIM_" + id, 1);

    /// <summary>"Prefabs/DLC System" followed by "/" and each part of the id split at ":".</summary>
    public static string GetWidgetPath(string widgetID)
    {
        var path = "Prefabs/DLC System";
        // "runelo:cvc" becomes "Prefabs/DLC System/runelo/cvc"; an id without a colon adds a
        // single part.
        foreach (var part in widgetID.Split(':')) path += "/" + part;
        return path;
    }

    /// <summary>The app's store page: the store-page prefix setting followed by the package id.</summary>
    public static string RateUsURL => NestoraSettings.Current.storePagePrefix + NestoraSettings.Current.packageId;
}
