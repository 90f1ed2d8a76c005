namespace Tollvane.App;

public static class Program
{
    public static int Main(string[] args)
    {
        Console.WriteLine("Tollvane");
        return args.Length == 0 ? 0 : 2;
    }
}
