using Quarterturn.Server;

// quarterturn-server [--urls URL] [--data-dir DIR] [--postgres CONNECTION] ...   serves the game's backend
// quarterturn-server publish FILE | list | rollback VERSION | set KEY VALUE | unset KEY   manages its content
if (args.Length > 0 && !args[0].StartsWith('-'))
{
    return await ContentCommands.RunAsync(args, Console.Out, Console.Error).ConfigureAwait(false);
}
return await ServerApp.RunAsync(args).ConfigureAwait(false);

/// <summary>The program's entry point, visible to the in-process tests.</summary>
public partial class Program;
