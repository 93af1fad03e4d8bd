using Quarterturn.Server;

// quarterturn-server [--urls URL] [--data-dir DIR] [--postgres CONNECTION] ...   serves the game's backend
// quarterturn-server publish FILE | list | rollback VERSION | set KEY VALUE | unset KEY   manages its content
var line = new ServerCommandLine();
switch (line.Parse(args, Console.Out))
{
    case ServerCommandLine.Request.Help:
        return 0;
    case ServerCommandLine.Request.Refused:
        await Console.Error.WriteLineAsync("quarterturn-server: " + line.Error).ConfigureAwait(false);
        return 2;
    case ServerCommandLine.Request.Content:
        return await ContentCommands.RunAsync(line, Console.Out, Console.Error).ConfigureAwait(false);
    default:
        return await ServerApp.RunAsync(args).ConfigureAwait(false);
}

/// <summary>The program's entry point, visible to the in-process tests.</summary>
public partial class Program;
