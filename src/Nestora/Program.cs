namespace Tovrin.Nestora;

public static class Program
{
    public static int Main(string[] args)
    {
        Console.WriteLine("Nestora");
        return 0;
    }
}
