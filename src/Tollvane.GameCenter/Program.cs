using Tollvane.GameCenter;

var app = GameCenterApp.Build(args);
app.Run();

/// <summary>The service's entry point, named for the API tests' host.</summary>
public partial class Program;
