/*
 * Hash derives a key from the password and a new salt, and Verify repeats that derivation to
 * compare. Callers must keep hash, salt and iteration count together, since Verify needs all
 * three.
 */
using System.Security.Cryptography;

namespace Rampart.Game.Online.Embedded;

/// <summary>PBKDF2-SHA256 password hashes with a per-user random salt, compared in constant time.</summary>
internal static class PasswordHasher
{
    public const int SaltBytes = 16;
    public const int HashBytes = 32;

    public static (byte[] Hash, byte[] Salt) Hash(string password, int iterations)
    {
        var salt = RandomNumberGenerator.GetBytes(SaltBytes);
        return (Derive(password, salt, iterations), salt);
    }

    public static bool Verify(string password, byte[] hash, byte[] salt, int iterations)
    {
        // Pbkdf2 throws on a count below 1, and an empty hash would equal an empty candidate for
        // any password.
        if (iterations <= 0 || hash.Length == 0) return false;
        var candidate = Derive(password, salt, iterations, hash.Length);
        return CryptographicOperations.FixedTimeEquals(candidate, hash);
    }

    private static byte[] Derive(string password, byte[] salt, int iterations, int length = HashBytes) =>
        Rfc2898DeriveBytes.Pbkdf2(password, salt, iterations, HashAlgorithmName.SHA256, length);
}
