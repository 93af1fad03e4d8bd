using System.Security.Cryptography;
using System.Text;
using Quarterturn.Game.App;

namespace ConfigurationLibrary;

/// <summary>
/// The cipher of the meta cache file: AES-128 in CBC mode with PKCS#7 padding, Base64 text. Key and
/// initialisation vector are the bytes of the build's 16-character cipher text.
/// </summary>
public static class CryptoString
{
    private static byte[] savedKey = Encoding.UTF8.GetBytes(GameSettings.Current.MetaCipherText);
    private static byte[] savedIV = Encoding.UTF8.GetBytes(GameSettings.Current.MetaCipherText);

    /// <summary>The 16-byte cipher key.</summary>
    public static byte[] Key
    {
        get => savedKey;
        set => savedKey = CheckLength(value, nameof(Key));
    }

    /// <summary>The 16-byte initialisation vector.</summary>
    public static byte[] IV
    {
        get => savedIV;
        set => savedIV = CheckLength(value, nameof(IV));
    }

    /// <summary>The ASCII bytes of the text, enciphered, as Base64.</summary>
    public static string Encrypt(string text)
    {
        using var aes = Aes.Create();
        aes.Key = savedKey;
        var cipher = aes.EncryptCbc(Encoding.ASCII.GetBytes(text), savedIV, PaddingMode.PKCS7);
        return Convert.ToBase64String(cipher);
    }

    /// <summary>
    /// Base64-decodes and deciphers a text of <see cref="Encrypt"/>. Throws <see cref="FormatException"/> for
    /// text that is not Base64 and <see cref="CryptographicException"/> when the padding does not check.
    /// </summary>
    public static string Decrypt(string text)
    {
        var cipher = Convert.FromBase64String(text);
        using var aes = Aes.Create();
        aes.Key = savedKey;
        var plain = aes.DecryptCbc(cipher, savedIV, PaddingMode.PKCS7);
        return Encoding.ASCII.GetString(plain);
    }

    private static byte[] CheckLength(byte[] value, string name) =>
        value is { Length: 16 } ? value : throw new ArgumentException($"{name} must be 16 bytes", name);
}
