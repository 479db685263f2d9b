using System.Numerics;
using System.Security.Cryptography;
using System.Text;

namespace Rampart.Game.Common;

/// <summary>Angle helpers, and the single-use values (nonces) an identity provider's sign-in takes.</summary>
public static class Utilities
{
    /// <summary>An angle in degrees brought to (-180, 180] by whole turns (keeping the sign's remainder first).</summary>
    public static float ConvertEulerAngleToClassicAngle(float angle)
    {
        var r = angle % 360f;
        return r > 180f ? r - 360f : r;
    }

    public static Vector3 ConvertEulerAnglesToClassicAngles(Vector3 angles) =>
        new(ConvertEulerAngleToClassicAngle(angles.X), ConvertEulerAngleToClassicAngle(angles.Y), ConvertEulerAngleToClassicAngle(angles.Z));

    /// <summary>A negative angle as its positive turn: -90 gives 270, -360 gives 360.</summary>
    public static float UnwrapAngle(float angle) => angle >= 0 ? angle : 360f - (-angle % 360f);

    /// <summary>The 64 characters a nonce is drawn from: digits, capitals without W, small letters, "-", "." and "_".</summary>
    public const string NonceCharacters = "0123456789ABCDEFGHIJKLMNOPQRSTUVXYZabcdefghijklmnopqrstuvwxyz-._";

    /// <summary>
    /// A text of exactly <paramref name="length"/> characters from <see cref="NonceCharacters"/>, drawn from
    /// a cryptographically strong source. Bytes are drawn sixteen at a time; a byte below 64 picks the
    /// character at that place, a larger one is skipped, so every character is equally likely.
    /// </summary>
    /// <exception cref="ArgumentOutOfRangeException"><paramref name="length"/> is 0 or less.</exception>
    public static string GenerateRandomString(int length)
    {
        if (length <= 0) throw new ArgumentOutOfRangeException(nameof(length), length, "Expected nonce to have positive length");
        var result = new StringBuilder(length);
        Span<byte> bytes = stackalloc byte[16];
        var remaining = length;
        while (remaining > 0)
        {
            RandomNumberGenerator.Fill(bytes);
            foreach (var b in bytes)
            {
                if (remaining == 0) break;
                if (b >= NonceCharacters.Length) continue;
                result.Append(NonceCharacters[b]);
                remaining--;
            }
        }
        CryptographicOperations.ZeroMemory(bytes);
        return result.ToString();
    }

    /// <summary>The SHA-256 digest of the UTF-8 bytes of <paramref name="rawNonce"/> as 64 lower-case hexadecimal digits.</summary>
    public static string GenerateSHA256NonceFromRawNonce(string rawNonce)
    {
        ArgumentNullException.ThrowIfNull(rawNonce);
        return Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(rawNonce)));
    }
}
