using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Mvc.Testing;

namespace Tollvane.GameCenter.Tests.Api;

/// <summary>One service instance in the test process on the given database; two on one database act as two instances.</summary>
public sealed class GameCenterFactory(string database, int codeSignInsPerMinute = 20, int redeemsPerMinute = 20) : WebApplicationFactory<Tollvane.GameCenter.Program>
{
    public const string AdminKey = "test-admin-key-0123456789";

    protected override void ConfigureWebHost(IWebHostBuilder builder)
    {
        builder.UseSetting("adminKey", AdminKey);
        builder.UseSetting("limits:redeemsPerMinute", redeemsPerMinute.ToString(System.Globalization.CultureInfo.InvariantCulture));
        builder.UseSetting("database", database);
        builder.UseSetting("limits:codeSignInsPerMinute", codeSignInsPerMinute.ToString(System.Globalization.CultureInfo.InvariantCulture));
        builder.UseSetting("Logging:LogLevel:Default", "Warning");
    }
}
