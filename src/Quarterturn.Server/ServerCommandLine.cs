using System.CommandLine;

namespace Quarterturn.Server;

/// <summary>
/// The server's command line: serving (no command) or one of the content commands, each with its own
/// <c>--help</c>. Names are checked here, values by <see cref="ServerOptions.Read"/>; an unknown option or
/// command is refused with the nearest name there is. ASP.NET settings written as keys with a colon
/// (<c>--Logging:Console:FormatterName json</c>) pass through to the server untouched.
/// </summary>
public sealed class ServerCommandLine
{
    /// <summary>What the command line asks for.</summary>
    public enum Request
    {
        /// <summary>Run the server.</summary>
        Serve,

        /// <summary>Run a content command (<see cref="Command"/>, <see cref="Arguments"/>).</summary>
        Content,

        /// <summary>Help (or the version) was printed; nothing else to do.</summary>
        Help,

        /// <summary>The command line is wrong (<see cref="Error"/>).</summary>
        Refused,
    }

    private static readonly (string Name, string HelpName, string Description)[] Shared =
    [
        ("--data-dir", "DIR", "Where the SQLite database quarterturn-server.db lives (default ~/.local/share/quarterturn-server)"),
        ("--postgres", "CONNECTION", "Use this PostgreSQL database instead (Host=...;Database=...;Username=...;Password=...)"),
        ("--title-id", "ID", "The game's title id (default: the shipped one)"),
    ];

    private static readonly (string Name, string HelpName, string Description)[] Serving =
    [
        ("--urls", "URL", "Where to listen (default http://127.0.0.1:5080); plain http only on this machine"),
        ("--ticket-hours", "N", "How long a sign-in lasts, in hours (24)"),
        ("--sign-ins-per-minute", "N", "Sign-ins per address block, a /24 or a /56 (60; 0: off, for load tests)"),
        ("--requests-per-minute", "N", "Calls of any kind per address block (1200; 0: off, for load tests)"),
        ("--connections-per-address", "N", "Connections one address block may hold open (256; 0: no cap, for load tests)"),
        ("--concurrent-requests", "N", "Requests handled at once (256); as many more may wait"),
        ("--public-url", "URL", "The address players reach, for download links (default: the one each request came to)"),
        ("--trusted-proxy", "IP[,IP]", "Load balancers whose X-Forwarded-For and X-Forwarded-Proto are believed"),
        ("--allow-plain-http", "true|false", "Plain http on other addresses, only behind a balancer that ends TLS"),
        ("--metrics-urls", "URL", "Serve Prometheus metrics on /metrics there alone, e.g. http://127.0.0.1:9464 (default: none)"),
    ];

    private readonly RootCommand root = new("quarterturn-server: the game's backend (sign-in, title data, meta files). Without a command it serves; the commands manage what it serves.");
    private readonly Dictionary<Command, List<Argument<string>>> positional = [];
    private readonly Option<bool> create = new("--create") { Description = "Make a new, empty database when there is none yet (otherwise a missing one is refused)" };

    public ServerCommandLine()
    {
        foreach (var (name, helpName, description) in Serving)
        {
            root.Options.Add(new Option<string>(name) { HelpName = helpName, Description = description });
        }
        foreach (var (name, helpName, description) in Shared)
        {
            root.Options.Add(new Option<string>(name) { HelpName = helpName, Description = description, Recursive = true });
        }
        // No command at all is a request to serve.
        root.SetAction(_ => 0);
        Add("publish", "Check FILE as the game would and store it as the next version players get", ("FILE", "The meta file to publish"));
        Add("list", "The stored versions; * marks the one players get");
        Add("rollback", "Point the title data back at a stored version, once it is checked again", ("VERSION", "The version number, as list shows it"));
        Add("set", "Set a title-data entry (GAConfigs, AdmobKey, downloadMetaBeforeGameStart ...)", ("KEY", "The entry's name"), ("VALUE", "Its value"));
        Add("unset", "Remove a title-data entry", ("KEY", "The entry's name"));
    }

    /// <summary>The content command asked for ("publish" ...), with <see cref="Request.Content"/>.</summary>
    public string Command { get; private set; } = "";

    /// <summary>The command's own arguments (FILE, VERSION, KEY, VALUE), in order.</summary>
    public IReadOnlyList<string> Arguments { get; private set; } = [];

    /// <summary>The options given, by name without the dashes.</summary>
    public IReadOnlyDictionary<string, string> Settings { get; private set; } = new Dictionary<string, string>();

    /// <summary>True when <c>--create</c> was given.</summary>
    public bool Create { get; private set; }

    /// <summary>What is wrong, with <see cref="Request.Refused"/>.</summary>
    public string Error { get; private set; } = "";

    /// <summary>Reads <paramref name="args"/>; help goes to <paramref name="output"/>.</summary>
    public Request Parse(string[] args, TextWriter output)
    {
        var own = args.Where((arg, i) => !IsPassThrough(args, i)).ToArray();
        var result = root.Parse(own);
        if (MissingValueOrRepeated(own) is { } mistake)
        {
            Error = mistake;
            return Request.Refused;
        }
        if (result.Errors.Count > 0)
        {
            Error = Explain(result);
            return Request.Refused;
        }
        if (result.Action is not null && result.Action != root.Action)
        {
            // --help or --version, for the whole program or one command.
            result.Invoke(new InvocationConfiguration { Output = output, Error = output });
            return Request.Help;
        }
        var settings = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var option in result.CommandResult.Command.Options.Concat(root.Options).Distinct())
        {
            if (option is Option<string> text && result.GetResult(text) is { Implicit: false } && result.GetValue(text) is { } value)
            {
                settings[option.Name.TrimStart('-')] = value;
            }
        }
        Settings = settings;
        var command = result.CommandResult.Command;
        if (command == root)
        {
            return Request.Serve;
        }
        Command = command.Name;
        Arguments = positional[command].Select(argument => result.GetValue(argument)!).ToList();
        Create = result.GetValue(create);
        return Request.Content;
    }

    private void Add(string name, string description, params (string Name, string Description)[] arguments)
    {
        var command = new Command(name, description);
        var list = new List<Argument<string>>();
        foreach (var (argumentName, argumentDescription) in arguments)
        {
            var argument = new Argument<string>(argumentName) { Description = argumentDescription };
            command.Arguments.Add(argument);
            list.Add(argument);
        }
        command.Options.Add(create);
        positional[command] = list;
        root.Subcommands.Add(command);
    }

    // The host's own settings, which the test host passes too.
    private static readonly string[] HostSettings = ["--environment", "--contentRoot", "--applicationName", "--webroot"];

    // "--Section:Key value" (or "--Section:Key=value") is an ASP.NET setting, not one of ours, and so are
    // the host's own.
    private static bool IsPassThrough(string[] args, int i)
    {
        static bool Setting(string arg) =>
            arg.StartsWith("--", StringComparison.Ordinal)
            && ((arg.IndexOf(':', StringComparison.Ordinal) is var colon and > 2
                    && (arg.IndexOf('=', StringComparison.Ordinal) is var equals && (equals < 0 || colon < equals)))
                || HostSettings.Any(name => arg.Split('=')[0].Equals(name, StringComparison.OrdinalIgnoreCase)));
        if (Setting(args[i]))
        {
            return true;
        }
        return i > 0 && Setting(args[i - 1]) && !args[i - 1].Contains('=', StringComparison.Ordinal) && !args[i].StartsWith("--", StringComparison.Ordinal);
    }

    // An option that takes a value but is followed by nothing or by another option; an option given twice
    // (the parser would quietly take one of them, which is more likely a slip than a wish).
    private string? MissingValueOrRepeated(string[] args)
    {
        var valued = root.Options.Concat(root.Subcommands.SelectMany(command => command.Options))
            .OfType<Option<string>>().Select(option => option.Name).ToHashSet(StringComparer.Ordinal);
        for (var i = 0; i < args.Length; i++)
        {
            if (valued.Contains(args[i]) && (i + 1 == args.Length || args[i + 1].StartsWith("--", StringComparison.Ordinal)))
            {
                return $"{args[i]} needs a value";
            }
        }
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var arg in args)
        {
            var name = arg.Split('=')[0];
            if (name.StartsWith("--", StringComparison.Ordinal) && !seen.Add(name))
            {
                return $"{name} is given more than once";
            }
        }
        return null;
    }

    // The parser's first complaint, and for a name it does not know the nearest one it does.
    private string Explain(ParseResult result)
    {
        foreach (var option in result.CommandResult.Command.Options.Concat(root.Options))
        {
            if (option is Option<string> && result.GetResult(option) is { Implicit: false, Tokens.Count: 0 })
            {
                return $"{option.Name} needs a value";
            }
        }
        var unknown = result.UnmatchedTokens.Count > 0 ? result.UnmatchedTokens[0] : null;
        if (unknown is null)
        {
            return result.Errors[0].Message;
        }
        var command = result.CommandResult.Command;
        var names = command.Options.Concat(root.Options.Where(option => option.Recursive || command == root))
            .Where(option => !option.Hidden).Select(option => option.Name)
            .Concat(command == root ? root.Subcommands.Select(sub => sub.Name) : [])
            .Distinct().ToList();
        var word = unknown.Split('=')[0];
        var nearest = names.OrderBy(name => Distance(word, name)).FirstOrDefault();
        var what = word.StartsWith('-') ? "option" : "command";
        return nearest is not null && Distance(word, nearest) <= Math.Max(2, nearest.Length / 3)
            ? $"unknown {what} \"{Printable.Escape(word)}\"; did you mean {nearest}?"
            : $"unknown {what} \"{Printable.Escape(word)}\"; see --help";
    }

    private static int Distance(string a, string b)
    {
        var previous = new int[b.Length + 1];
        var current = new int[b.Length + 1];
        for (var j = 0; j <= b.Length; j++)
        {
            previous[j] = j;
        }
        for (var i = 1; i <= a.Length; i++)
        {
            current[0] = i;
            for (var j = 1; j <= b.Length; j++)
            {
                var swap = char.ToLowerInvariant(a[i - 1]) == char.ToLowerInvariant(b[j - 1]) ? 0 : 1;
                current[j] = Math.Min(Math.Min(current[j - 1] + 1, previous[j] + 1), previous[j - 1] + swap);
            }
            (previous, current) = (current, previous);
        }
        return previous[b.Length];
    }
}
