/*
 * Pins down values that other code and stored data depend on: shuffle order, default settings,
 * played flags, widget paths, and enum names and numbers. Shuffles become repeatable by putting a
 * scripted source in Rng.Source, while the settings tests read and write through Prefs. The enum
 * tests compare against literal names, numbers and counts, so a deliberate change to an enum has
 * to be repeated here.
 */
using Tovrin.Platform;

namespace Tovrin.Nestora.Tests;

public class ShufflerTests : AppTest
{
    /// <summary>
    /// Hands out the queued picks in order and falls back to the lower bound once the queue is
    /// empty. Queued picks are not checked against the bounds, so a test must queue valid indices.
    /// </summary>
    private sealed class Scripted : IRandomSource
    {
        public readonly Queue<int> Picks = new();
        public int Draws;
        public double NextDouble() => 0;
        public int Next(int min, int maxExclusive) { Draws++; return Picks.Count > 0 ? Picks.Dequeue() : min; }
    }

    [Fact]
    public void Shuffles_from_the_end_drawing_once_per_swap()
    {
        var rng = new Scripted();
        Rng.Source = rng;
        // An empty list and a single item have nothing to swap, so neither may use up a random
        // draw.
        ListShuffler.ShuffleList(new List<int>());
        ListShuffler.ShuffleArray(new[] { 1 });
        Assert.Equal(0, rng.Draws);

        rng.Picks.Enqueue(0);
        var two = new List<string> { "a", "b" };
        ListShuffler.ShuffleList(two);
        Assert.Equal(new[] { "b", "a" }, two);
        Assert.Equal(1, rng.Draws);

        // n=3: k=2 (no swap), then n=2: k=0 swaps items 1 and 0.
        rng.Picks.Enqueue(2); rng.Picks.Enqueue(0);
        var three = new[] { 1, 2, 3 };
        // A second type with the same name in another namespace, held to the same order of draws
        // and swaps.
        Tovrin.Nestora.Puzzle.DishWashing.ListShuffler.ShuffleArray(three);
        Assert.Equal(new[] { 2, 1, 3 }, three);
    }
}

public class ConstantsTests : AppTest
{
    [Fact]
    public void Empty_store_defaults()
    {
        Assert.Equal(0, Constants.CurrentProfileID);
        Assert.Equal("Profile 01", Constants.CurrentProfileName);
        Assert.Equal(-60, Constants.CurrentTimeLimit);
        Assert.True(Constants.LaunchFirstTime);
        Assert.True(Constants.IsWidgetAnimation("runelo:cvc:cat"));
        Assert.True(Tovrin.Constants.Settings.MusicState && Tovrin.Constants.Settings.SoundState && Tovrin.Constants.Settings.HapticState);
        Assert.False(Tovrin.Constants.Settings.PrivacyStatus || Tovrin.Constants.Settings.IsRated);
    }

    /// <summary>
    /// A value out of range is not moved to the nearest valid one: 2 reads as 0, not as 1.
    /// </summary>
    [Theory]
    [InlineData(1, 1)]
    [InlineData(2, 0)]
    [InlineData(-3, 0)]
    public void Stored_profile_index_outside_0_and_1_reads_as_0(int stored, int expected)
    {
        Prefs.SetInt("CURRENT_PLAYER_PROFILE", stored);
        Assert.Equal(expected, Constants.CurrentProfileID);
    }

    [Fact]
    public void Played_flags_count_once_and_first_launch_setter_always_clears()
    {
        // SetGamePlayed takes the activity from here, so it must be set first. The second call
        // finds the activity already marked and leaves the total at 1.
        Constants.CurrentActivity = "runelo:cvc:cat";
        Constants.SetGamePlayed();
        Constants.SetGamePlayed();
        Assert.Equal(1, Constants.ActivitiesCompleted);
        Assert.True(Constants.GetGamePlayed("runelo:cvc:cat"));
        // The setter ignores the value it is given: even assigning true marks the first launch as
        // over.
        Constants.LaunchFirstTime = true;
        Assert.False(Constants.LaunchFirstTime);
    }

    [Fact]
    public void Music_setter_raises_the_new_value_while_the_cache_still_holds_the_old()
    {
        bool? seenArg = null, seenState = null;
        // The handler runs inside the setter, before the cached value changes, so subscribers must
        // use the argument and not read MusicState. Both variables start as null, so the
        // assertions also prove that the event was raised.
        EventsManager.onMusicSettingChange += on => { seenArg = on; seenState = Tovrin.Constants.Settings.MusicState; };
        Tovrin.Constants.Settings.MusicState = false;
        Assert.Equal(false, seenArg);
        Assert.Equal(true, seenState);
        Assert.False(Tovrin.Constants.Settings.MusicState);
        // The fallback of 1 would be returned if nothing had been stored, so reading 0 proves that
        // the setter wrote the preference.
        Assert.Equal(0, Prefs.GetInt("MusicState", 1));
    }

    /// <summary>
    /// Each colon becomes a slash beneath a fixed prefix, and a trailing colon is kept as a
    /// trailing slash.
    /// </summary>
    [Theory]
    [InlineData("melvara:piano:lullabys", "Prefabs/DLC System/melvara/piano/lullabys")]
    [InlineData("runelo", "Prefabs/DLC System/runelo")]
    [InlineData("a:b:", "Prefabs/DLC System/a/b/")]
    public void Widget_paths(string id, string path) => Assert.Equal(path, Constants.GetWidgetPath(id));

    [Fact]
    public void Tables_and_enum_names()
    {
        Assert.Equal(82, Constants.HeadingsConvertor.Count);
        Assert.Equal("Fill & Place", Constants.HeadingsConvertor["runelo:fill&place"]);
        Assert.False(Constants.HeadingsConvertor.ContainsKey("numora:puzzle"));
        Assert.Equal(13, Constants.GamePath.Count);
        // Parsing goes by exact member name. Lower case is refused, and so is the text 1703
        // although it is the number of Hygiene, which the framework's own Enum.Parse would accept.
        // Null gives null instead of throwing.
        Assert.Equal(GameType.Hygiene, EnumNames.Parse<GameType>("Hygiene"));
        Assert.Null(EnumNames.Parse<GameType>("hygiene"));
        Assert.Null(EnumNames.Parse<GameType>("1703"));
        Assert.Null(EnumNames.Parse<GameType>(null));
    }
}

/// <summary>The enums are data: a renamed, missing or renumbered member breaks stored values and asset paths.</summary>
public class EnumGoldenTests
{
    /// <summary>
    /// Writes the members as name=number in value order, so one string comparison catches a
    /// renamed, renumbered, added or removed member.
    /// </summary>
    private static string Dump<T>() where T : struct, Enum =>
        string.Join(",", Enum.GetValues<T>().Select(v => $"{v}={Convert.ToInt32(v)}"));

    [Fact]
    public void Game_and_tag_and_type() 
    {
        Assert.Equal("Nestora=0,magic=1,tintaro=2,numora=3,runelo=4,puzzle=5,motrava_car=6,sound=7,melvara=8,crumbelo_pizza=9,crumbelo_cake=10,motrava_monster=11,petcare=12,rhymes=13", Dump<Game>());
        Assert.Equal("Nestora=0,Creativity=1,Numeracy=2,MusicAndSounds=3,Language=4,Puzzle=5,Adventure=6,PetCare=7,Rhymes=8", Dump<GameTag>());
        // GameType is pinned by its total, by counts per range and by chosen members instead of a
        // full dump. Of 115 members, 65 lie below 1000 and 36 from 1000 to 1499, which leaves 14
        // from 1500 upwards.
        var types = Enum.GetValues<GameType>();
        Assert.Equal(115, types.Length);
        Assert.Equal(65, types.Count(t => (int)t < 1000));
        Assert.Equal(36, types.Count(t => (int)t is >= 1000 and < 1500));
        Assert.Equal((GameType)64, GameType.TopBottom);
        Assert.Equal((GameType)1035, GameType.Cooking_Pizza);
        Assert.Equal((GameType)1504, GameType.Car_Toyland);
        Assert.Equal((GameType)1604, GameType.Truck_Robotics);
        Assert.Equal((GameType)1703, GameType.Hygiene);
        Assert.Equal((GameType)1024, GameType.ABC_TracingCapital);
        Assert.Equal((GameType)40, GameType.CatchTheMatch);
        Assert.Equal((GameType)57, GameType.ObjectTracing);
    }

    [Fact]
    public void Analytics_names()
    {
        // Checking the count together with the names at 0, 28 and 33 makes an insertion or removal
        // in between show up as a shifted name. Spelling and letter case are part of the check.
        Assert.Equal(34, Enum.GetValues<GameEvents>().Length);
        Assert.Equal("Launch_first_time", ((GameEvents)0).ToString());
        Assert.Equal("delete_profile", ((GameEvents)33).ToString());
        Assert.Equal("Parents_Cabinet_Clicks", ((GameEvents)28).ToString());
        Assert.Equal("placement=0,id=1,reason=2,game_category=3,result=4,type=5,time=6", Dump<Parameters>());
        Assert.Equal("nestora=0,numora=1,runelo=2,puzzle=3,tintaro=4,quelby=5,motrava=6,crumbelo=7,tobrel=8,melvara=9,petcare=10,rhymes=11", Dump<Placements>());
    }
}
