using System.Security.Cryptography;
using System.Text;

namespace Lorvanta.Leaderboard.Security;

/// <summary>Keyed hash of the device's custom identifier: the service stores and compares only this, never the identifier.</summary>
internal sealed class IdentifierHasher
{
    private static readonly byte[] CheckLabel = Encoding.UTF8.GetBytes("lorvanta identifier key check");
    private readonly byte[] key;

    public IdentifierHasher(byte[] key)
    {
        this.key = key;
    }

    public byte[] Hash(string customId) => HMACSHA256.HashData(key, Encoding.UTF8.GetBytes(customId));

    /// <summary>A fingerprint of the key, kept in the database so that an instance with another key refuses to start
    /// instead of quietly making new accounts for every known device.</summary>
    public string KeyCheck => Convert.ToBase64String(HMACSHA256.HashData(key, CheckLabel));
}
