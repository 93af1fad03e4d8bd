using System.Text;

namespace Quarterturn.ServerFloor;

/// <summary>
/// The floor of the content server: a bare Kestrel minimal API on the server's routes, answering each
/// with fixed bytes held in memory (a sign-in answer, the title data pointing at version 1, a download
/// link, the meta file given with --meta). No database, no limits, no request log: what the same calls
/// cost when nothing but Kestrel and routing does any work. The load tool measures it beside the server
/// (bench/run-server-floor.sh).
/// Usage: quarterturn-server-floor --urls http://127.0.0.1:PORT --meta FILE
/// </summary>
internal static class Program
{
    private const string Json = "application/json; charset=utf-8";

    private static int Main(string[] args)
    {
        var builder = WebApplication.CreateBuilder(args);
        builder.Logging.ClearProviders();
        builder.WebHost.ConfigureKestrel(kestrel => kestrel.AddServerHeader = false);
        var metaPath = builder.Configuration["meta"];
        if (string.IsNullOrEmpty(metaPath) || !File.Exists(metaPath))
        {
            Console.Error.WriteLine("usage: quarterturn-server-floor --urls URL --meta FILE");
            return 2;
        }
        var meta = File.ReadAllBytes(metaPath);
        var signIn = Encoding.UTF8.GetBytes("""{"playerId":"0123456789ABCDEF","sessionTicket":"floorfloorfloorfloorfloorfloorfloorfloorflo","accountInfo":{"displayName":"","created":"2027-01-05T00:00:00Z"},"newlyCreated":false}""");
        var titleData = Encoding.UTF8.GetBytes("""{"data":{"downloadMetaBeforeGameStart":"true","MetaDataPath":"metaData/1","MetaDataVersion":"1"}}""");
        var health = Encoding.UTF8.GetBytes("""{"status":"ok"}""");

        var app = builder.Build();
        app.MapPost("/client/login-with-custom-id", () => Results.Bytes(signIn, Json));
        app.MapPost("/client/get-title-data", () => Results.Bytes(titleData, Json));
        app.MapPost("/client/get-content-download-url", (HttpRequest request) =>
            Results.Bytes(Encoding.UTF8.GetBytes($$"""{"url":"{{request.Scheme}}://{{request.Host}}/content/metaData/1"}"""), Json));
        app.MapMethods("/content/metaData/{version}", ["GET", "HEAD"], () => Results.Bytes(meta, "text/plain; charset=us-ascii"));
        app.MapGet("/health", () => Results.Bytes(health, Json));
        app.Run();
        return 0;
    }
}
