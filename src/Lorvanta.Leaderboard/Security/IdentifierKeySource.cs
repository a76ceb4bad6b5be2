using System.Security.Cryptography;
using Lorvanta.Leaderboard.Storage;
using System.Text;

namespace Lorvanta.Leaderboard.Security;

/// <summary>The identifier key from the settings, or else from <c>identifier.key</c> in the data folder, made at random on first start.</summary>
internal static class IdentifierKeySource
{
    public const string FileName = "identifier.key";
    private const int MinSettingLength = 16;

    public static byte[] Load(LeaderboardOptions options)
    {
        if (!string.IsNullOrEmpty(options.IdentifierKey))
        {
            if (options.IdentifierKey.Length < MinSettingLength)
                throw new InvalidOperationException($"Leaderboard:IdentifierKey must be at least {MinSettingLength} characters.");
            return Encoding.UTF8.GetBytes(options.IdentifierKey);
        }

        var path = Path.Combine(options.DataFolder, FileName);
        if (File.Exists(path))
        {
            PrivateFiles.Restrict(path);
            return Convert.FromBase64String(File.ReadAllText(path).Trim());
        }

        PrivateFiles.Folder(options.DataFolder);
        var key = RandomNumberGenerator.GetBytes(32);
        try
        {
            using var writer = new StreamWriter(path, Encoding.ASCII, PrivateFiles.CreateNew());
            writer.Write(Convert.ToBase64String(key));
        }
        catch (IOException) when (File.Exists(path))
        {
            // Another instance sharing the folder made it first: use that one.
            return Convert.FromBase64String(File.ReadAllText(path).Trim());
        }

        return key;
    }
}
