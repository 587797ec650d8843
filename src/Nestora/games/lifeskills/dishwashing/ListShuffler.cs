using Tovrin.Platform;

namespace Tovrin.Nestora.Puzzle.DishWashing;

/// <summary>The dish-washing game's shuffler: the kit's shuffle, offered as a component.</summary>
public class ListShuffler : Behaviour
{
    public static void ShuffleList<T>(List<T> list) => Tovrin.Nestora.ListShuffler.Shuffle(list);
    public static void ShuffleArray<T>(T[] array) => Tovrin.Nestora.ListShuffler.Shuffle(array);
}
