namespace GloamKnights;

public static class Program
{
    public static int Main(string[] args)
    {
        Console.WriteLine("Gloam Knights");
        return 0;
    }
}
