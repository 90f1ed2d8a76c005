namespace Tollvane.GameCenter;

/// <summary>The service's entry point; the API tests host the service through it.</summary>
public sealed class Program
{
    private Program()
    {
    }

    public static void Main(string[] args) => GameCenterApp.Build(args).Run();
}
