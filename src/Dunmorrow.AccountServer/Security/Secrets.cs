using System.Security.Cryptography;
using System.Text;

namespace Dunmorrow.AccountServer.Security;

/// <summary>
/// Codes, PINs and tokens made from the system's cryptographic generator, and the salted hashes
/// they are kept as. Nothing here is stored or logged in clear.
/// </summary>
public static class Secrets
{
    /// <summary>Fan-code letters: capitals and digits without the look-alikes 0, O, 1 and I.</summary>
    public const string FanCodeAlphabet = "ABCDEFGHJKLMNPQRSTUVWXYZ23456789";

    public const int FanCodeLength = 8;
    public const int PinLength = 8;
    private const int SaltBytes = 16;
    private const int TokenIdBytes = 8;
    private const int TokenSecretBytes = 32;

    public static string NewFanCode()
    {
        Span<char> code = stackalloc char[FanCodeLength];
        for (int i = 0; i < code.Length; i++) code[i] = FanCodeAlphabet[RandomNumberGenerator.GetInt32(FanCodeAlphabet.Length)];
        return new string(code);
    }

    public static bool IsFanCode(string? text)
    {
        if (text is null || text.Length != FanCodeLength) return false;
        foreach (char c in text)
            if (FanCodeAlphabet.IndexOf(c) < 0) return false;
        return true;
    }

    /// <summary>Eight decimal digits, leading zeros kept.</summary>
    public static string NewPin()
    {
        Span<char> pin = stackalloc char[PinLength];
        for (int i = 0; i < pin.Length; i++) pin[i] = (char)('0' + RandomNumberGenerator.GetInt32(10));
        return new string(pin);
    }

    public static bool IsPin(string? text)
    {
        if (text is null || text.Length != PinLength) return false;
        foreach (char c in text)
            if (c is < '0' or > '9') return false;
        return true;
    }

    /// <summary>A member token "id.secret": the id finds the stored hash, the secret proves it.</summary>
    public static (string Token, string Id, string Secret) NewToken()
    {
        string id = Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(TokenIdBytes));
        string secret = Base64Url(RandomNumberGenerator.GetBytes(TokenSecretBytes));
        return (id + "." + secret, id, secret);
    }

    /// <summary>Splits a token into id and secret; false for anything not shaped like one.</summary>
    public static bool TrySplitToken(string? token, out string id, out string secret)
    {
        id = secret = "";
        if (string.IsNullOrEmpty(token) || token.Length > 128) return false;
        int dot = token.IndexOf('.');
        if (dot != TokenIdBytes * 2 || dot == token.Length - 1) return false;
        id = token[..dot];
        secret = token[(dot + 1)..];
        foreach (char c in id)
            if (!char.IsAsciiHexDigitLower(c)) return false;
        foreach (char c in secret)
            if (!(char.IsAsciiLetterOrDigit(c) || c is '-' or '_')) return false;
        return true;
    }

    public static byte[] NewSalt() => RandomNumberGenerator.GetBytes(SaltBytes);

    /// <summary>HMAC-SHA256 of the secret keyed by its salt.</summary>
    public static byte[] Hash(byte[] salt, string secret) => HMACSHA256.HashData(salt, Encoding.UTF8.GetBytes(secret));

    public static bool Matches(byte[] salt, byte[] expectedHash, string secret) =>
        CryptographicOperations.FixedTimeEquals(Hash(salt, secret), expectedHash);

    /// <summary>HMAC-SHA256 of the salt and the PIN, keyed by the server's secret: a PIN has only 10^8
    /// values, so its hash must not be tryable from the database alone.</summary>
    public static byte[] PinHash(byte[] serverKey, byte[] salt, string pin)
    {
        var pinBytes = Encoding.UTF8.GetBytes(pin);
        var message = new byte[salt.Length + pinBytes.Length];
        salt.CopyTo(message, 0);
        pinBytes.CopyTo(message, salt.Length);
        return HMACSHA256.HashData(serverKey, message);
    }

    public static bool PinMatches(byte[] serverKey, byte[] salt, byte[] expectedHash, string pin) =>
        CryptographicOperations.FixedTimeEquals(PinHash(serverKey, salt, pin), expectedHash);

    /// <summary>The secret a device proves it owns its guest account with: issued once, with the fan code.</summary>
    public static string NewDeviceSecret() => Base64Url(RandomNumberGenerator.GetBytes(TokenSecretBytes));

    /// <summary>Compares two keys in time that does not depend on where they differ.</summary>
    public static bool SameKey(string? given, string expected)
    {
        if (given is null) return false;
        return CryptographicOperations.FixedTimeEquals(SHA256.HashData(Encoding.UTF8.GetBytes(given)), SHA256.HashData(Encoding.UTF8.GetBytes(expected)));
    }

    private static string Base64Url(byte[] bytes) => Convert.ToBase64String(bytes).TrimEnd('=').Replace('+', '-').Replace('/', '_');
}
