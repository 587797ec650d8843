/*
 * Defines the identifiers that the catalogue, the bundle loading and the stored data share, and a
 * strict parser that turns stored names back into members. Game and GameType are the keys of
 * ConfigurationManager's two tables. Names and numbers both matter here, so renaming or reordering
 * members can break a link to existing data.
 */
namespace Tovrin.Nestora;

/// <summary>The game lines; 0 is the hub itself. Member names are data (preference values, paths, event names).</summary>
public enum Game
{
    /// <summary>
    /// GameSO.MetricKey builds its key from the member name, for example "runelo_gameMetrics_0".
    /// Renaming a member makes Init miss the saved metric and create an empty one under the new
    /// key.
    /// </summary>
    Nestora = 0, magic = 1, tintaro = 2, numora = 3, runelo = 4, puzzle = 5, motrava_car = 6, sound = 7, melvara = 8,
    crumbelo_pizza = 9, crumbelo_cake = 10, motrava_monster = 11, petcare = 12, rhymes = 13,
}

/// <summary>Categories of the parents' statistics.</summary>
public enum GameTag
{
    Nestora = 0, Creativity = 1, Numeracy = 2, MusicAndSounds = 3, Language = 4, Puzzle = 5, Adventure = 6, PetCare = 7, Rhymes = 8,
}

public enum AssetStatus { NotLoaded = 0, Loading = 1, Loaded = 2 }

/// <summary>Where a load was started from.</summary>
public enum ScreenType { Splash = 0, MainSelection = 1, SubSelection = 2, Gameplay = 3 }

/// <summary>The kinds of mini-game, in five numbered blocks.</summary>
public enum GameType
{
    /// <summary>
    /// Only the first member of each block has a written number and the rest count up from it: CVCE
    /// is 1, Jigsaw 3 and TopBottom 64. Inserting a member in the middle shifts the later ones in
    /// its block, so add new ones at a block's end.
    /// </summary>
    CVC = 0, CVCE, RhymingWords, Jigsaw, MemoryCards, MatchTheLetters, MatchTheObjects, MatchTheColors, Numericals,
    Petsfeeding, MatchTheTime, SpotTheDifferentObject, Pattern, Emotions, SortTheBridge, PetDoctor, FeedTheAnimals,
    SpotTheDifference, JoinTheDots, WritingPractice, Classification, StickerGame, ClassifyAndSort, CreateNumber,
    AddTwoNumbers, SubtractTwoNumbers, AddWithPictures, SubtractWithPictures, SortShapesInVennDiagram,
    CountShapesInVennDiagram, BesideAndNextTo, Symmetry, ThreeDShapes, Fractions, Shopgame, Handyman, IdentifyPatterns,
    Stacking, TwoDShapes, SequenceToCoding, CatchTheMatch, ArcadiaBalloonPop, PutNumbersInOrderUpto10,
    PutNumbersInOrderUpto20, CompleteAdditionSentences, CompleteSubtractionSentences, Discovery, RecognizingSizes,
    CalendarCrash, SpellTheWord, SeesawBalance, PackingGame, PartsOfSpeech, CountToFill, AstronautDressUp, Opposites,
    SingularPlural, ObjectTracing, LetterSigns, InsideOutside, LightAndHeavy, LongAndShort, RightLeft, TallAndShort,
    TopBottom,

    PuzzleOld_Animals_Dinos = 1000, PuzzleOld_Dolls_Toys, PuzzleOld_Foods_Fruits, PuzzleOld_Professions_Transport,
    PuzzleOld_Robots_Space, Piano_Instruments, Piano_Lullabys, Piano_Rhymes, Piano_Sounds, Piano_MiniGames,
    Drawing_Aliens, Drawing_Animals, Drawing_Dolls, Drawing_Fantasy, Drawing_FarmAnimals, Drawing_House,
    Drawing_Insects, Drawing_Numbers, Drawing_Plants, Drawing_Princesses, Drawing_Robots, Drawing_SeaAnimals,
    Drawing_Toys, Drawing_WildAnimals, ABC_TracingCapital, ABC_FindLetter, ABC_FillAndPlace, ABC_TracingSmall,
    OneTwoThree_Tracing, OneTwoThree_Puzzle, OneTwoThree_FindDigit, OneTwoThree_Counting, Phone_Music, Phone_Game,
    Cooking_Cake, Cooking_Pizza,

    Car_Amusement = 1500, Car_Ancient, Car_Candyland, Car_Futuristic, Car_Toyland,

    Truck_Forest = 1600, Truck_Christmas, Truck_Desert, Truck_Halloween, Truck_Robotics,

    Coloring = 1700, KitchenSkills, DishWashing, Hygiene,
}

/// <summary>Parses stored enum member names (never numbers, never case-folded).</summary>
public static class EnumNames
{
    /// <summary>The member of that exact name, or null for a missing or unknown value.</summary>
    public static T? Parse<T>(string? name) where T : struct, Enum
    {
        // The IsDefined test does the strict part, since Enum.Parse alone would accept numeric
        // text. For Game, "magic" gives Game.magic, while "1" and "Magic" give null.
        if (string.IsNullOrEmpty(name) || !Enum.IsDefined(typeof(T), name)) return null;
        return Enum.Parse<T>(name, ignoreCase: false);
    }
}
