using System.Security.Cryptography;
using System.Text;

namespace Quarterturn.Server.Web;

/// <summary>
/// Session tickets: 256 random bits, handed to the player once and kept by the server only as their
/// SHA-256 hash, so a copy of the database signs nobody in.
/// </summary>
public static class SessionTickets
{
    /// <summary>Longest ticket text looked at; anything longer is not one of ours.</summary>
    public const int MaxLength = 64;

    /// <summary>A new random ticket.</summary>
    public static string Create() => Convert.ToBase64String(RandomNumberGenerator.GetBytes(32))
        .TrimEnd('=').Replace('+', '-').Replace('/', '_');

    /// <summary>The hash under which <paramref name="ticket"/> is stored.</summary>
    public static string Hash(string ticket) => Convert.ToHexString(SHA256.HashData(Encoding.UTF8.GetBytes(ticket)));
}
