using System.Globalization;
using System.Text;
using Quarterturn.Engine.Storage;
using Quarterturn.Game.App;
using Quarterturn.Game.Persistence;

namespace Quarterturn.StoreHarness;

/// <summary>
/// The endless, repeatable list of changes the harness makes: change n of a seed is always the same key and
/// value, so whoever killed the harness can work out what the store must hold. Step 0 is the full first
/// state (every key set); each later step changes one key to a value it did not have.
/// </summary>
public sealed class StoreScript
{
    private const int FileKeyCount = 48;

    private static readonly KeyKind[] GameKinds =
    [
        KeyKind.Int, KeyKind.Int, KeyKind.Int, KeyKind.Int, KeyKind.Int, KeyKind.Int,
        KeyKind.Double, KeyKind.Double, KeyKind.Bool, KeyKind.Bool, KeyKind.Bool, KeyKind.Bool,
        KeyKind.Text, KeyKind.Text,
    ];

    private static readonly string[] GameKeyNames =
    [
        GameConstants.CurrentLevel, GameConstants.Gems, GameConstants.Sessions, GameConstants.RateUsCount,
        GameConstants.RateUsSession, GameConstants.GameOverCount,
        GameConstants.playerCash, GameConstants.HighScore,
        GameConstants.isVibrationOn, GameConstants.isNotificationsOn, GameConstants.isTutorialWatched, GameConstants.IsRateUsClicked,
        GameConstants.UserState, GameConstants.kUserStateSaveKey,
    ];

    private readonly StoreMode mode;
    private readonly ulong seed;
    private readonly string[] keys;

    public StoreScript(StoreMode mode, int seed)
    {
        this.mode = mode;
        this.seed = unchecked((ulong)seed * 0x9E3779B97F4A7C15UL + 1UL);
        keys = mode == StoreMode.File ? FileKeys() : GameKeys();
    }

    /// <summary>The keys, as the game (or the engine store, in file mode) names them.</summary>
    public IReadOnlyList<string> Keys => keys;

    /// <summary>The value of every key at step 0.</summary>
    public string[] FirstState()
    {
        var state = new string[keys.Length];
        for (var i = 0; i < keys.Length; i++)
        {
            state[i] = ValueFor(i, 0, Mix(seed, (ulong)i));
        }
        return state;
    }

    /// <summary>The change made at <paramref name="step"/> (1 and up).</summary>
    public StoreChange Change(long step)
    {
        var random = Mix(seed, (ulong)step + 0x1000UL);
        var key = (int)(random % (ulong)keys.Length);
        return new StoreChange(key, ValueFor(key, step, random));
    }

    /// <summary>True when the frame that made change <paramref name="step"/> ends with it (frames of one to several changes).</summary>
    public bool EndsFrame(long step) => Mix(seed, (ulong)step + 0x5000UL) % 3 == 0;

    /// <summary>The first frame end after <paramref name="step"/>.</summary>
    public long NextFrameEnd(long step)
    {
        var next = step + 1;
        while (!EndsFrame(next))
        {
            next++;
        }
        return next;
    }

    /// <summary>Writes one key's value through this script's road.</summary>
    public void Write(IPreferenceStorage store, int key, string value)
    {
        if (mode == StoreMode.File)
        {
            store.SetString(keys[key], value);
            return;
        }
        Preferences.Storage = store;
        var name = keys[key];
        switch (KindOf(key))
        {
            case KeyKind.Int:
                DatabaseManager.SetInt(name, int.Parse(value, CultureInfo.InvariantCulture));
                break;
            case KeyKind.Double:
                DatabaseManager.SetDouble(name, double.Parse(value, CultureInfo.InvariantCulture));
                break;
            case KeyKind.Bool:
                DatabaseManager.SetBool(name, value == "1");
                break;
            default:
                DatabaseManager.SetString(name, value);
                break;
        }
    }

    /// <summary>
    /// Reads one key back through this script's road, in the text form of <see cref="Write"/>; null when the
    /// store has no entry for it.
    /// </summary>
    public string? Read(IPreferenceStorage store, int key)
    {
        if (mode == StoreMode.File)
        {
            return store.HasKey(keys[key]) ? store.GetString(keys[key]) : null;
        }
        Preferences.Storage = store;
        var name = keys[key];
        if (!DatabaseManager.HasKey(name))
        {
            return null;
        }
        return KindOf(key) switch
        {
            KeyKind.Int => DatabaseManager.GetInt(name, int.MinValue).ToString(CultureInfo.InvariantCulture),
            KeyKind.Double => DatabaseManager.GetDouble(name, double.NaN).ToString("R", CultureInfo.InvariantCulture),
            KeyKind.Bool => DatabaseManager.GetBool(name, false) ? "1" : "0",
            _ => DatabaseManager.GetString(name, "<default>"),
        };
    }

    private string ValueFor(int key, long step, ulong random)
    {
        if (mode == StoreMode.File)
        {
            return step.ToString(CultureInfo.InvariantCulture) + ":" + Text(random, 80 + (int)(random % 400));
        }
        return KindOf(key) switch
        {
            // Numbers and texts carry their step, so no change of them is a no-op; a switch may be one.
            KeyKind.Int => (step * 7 + key).ToString(CultureInfo.InvariantCulture),
            KeyKind.Double => (step + 0.25 * (1 + (int)(random % 3))).ToString("R", CultureInfo.InvariantCulture),
            KeyKind.Bool => step % 2 == 0 ? "1" : "0",
            _ => step.ToString(CultureInfo.InvariantCulture) + ":" + Text(random, 10 + (int)(random % 60)),
        };
    }

    /// <summary>
    /// A text of plain letters mixed with what trips stores up: quotes, backslashes, control characters,
    /// accents, CJK (which the game's scrambler turns into lone surrogates), emoji pairs and lone surrogates.
    /// </summary>
    private static string Text(ulong random, int length)
    {
        var text = new StringBuilder(length);
        var state = random;
        for (var i = 0; i < length; i++)
        {
            state = Mix(state, (ulong)i);
            var pick = state % 100;
            var c = (char)('a' + (int)((state >> 8) % 26));
            if (pick < 5)
            {
                c = "\"\\/{}[],:"[(int)((state >> 16) % 9)];
            }
            else if (pick < 8)
            {
                c = (char)((state >> 16) % 32);
            }
            else if (pick < 14)
            {
                c = (char)(0xC0 + (int)((state >> 16) % 0x100));
            }
            else if (pick < 20)
            {
                c = (char)(0x4000 + (int)((state >> 16) % 0x1000));
            }
            else if (pick < 23)
            {
                c = (char)(0xD800 + (int)((state >> 16) % 0x800));
            }
            else if (pick < 25 && i + 1 < length)
            {
                text.Append(char.ConvertFromUtf32(0x1F600 + (int)((state >> 16) % 64)));
                i++;
                continue;
            }
            text.Append(c);
        }
        return text.ToString();
    }

    private static string[] FileKeys()
    {
        var names = new string[FileKeyCount];
        for (var i = 0; i < names.Length; i++)
        {
            // A few keys carry what values carry, so keys are tested as hard as values.
            names[i] = i % 6 == 0 ? $"key{i}:" + Text((ulong)i * 31UL, 12) : $"key{i}";
        }
        return names;
    }

    private static string[] GameKeys()
    {
        var names = new string[GameKeyNames.Length + 20];
        GameKeyNames.CopyTo(names, 0);
        for (var i = 0; i < 20; i++)
        {
            names[GameKeyNames.Length + i] = "GemCollected" + (i * 5).ToString(CultureInfo.InvariantCulture);
        }
        return names;
    }

    private KeyKind KindOf(int key) => key < GameKinds.Length ? GameKinds[key] : KeyKind.Bool;

    private static ulong Mix(ulong a, ulong b)
    {
        var z = a + b * 0xBF58476D1CE4E5B9UL + 0x9E3779B97F4A7C15UL;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        return z ^ (z >> 31);
    }

    private enum KeyKind
    {
        Int,
        Double,
        Bool,
        Text,
    }
}
