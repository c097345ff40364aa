using System.Security.Cryptography;
using System.Text;

namespace Heartline.Engine;

/// <summary>A short digest of every file under a content folder, names and bytes, so a replay knows whether it plays the content it was recorded with.</summary>
public static class ContentFingerprint
{
    public static string Of(string root)
    {
        using var hash = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
        if (Directory.Exists(root))
        {
            var files = Directory.GetFiles(root, "*", SearchOption.AllDirectories);
            var names = new string[files.Length];
            for (int i = 0; i < files.Length; i++) names[i] = Path.GetRelativePath(root, files[i]).Replace('\\', '/');
            Array.Sort(names, files, StringComparer.Ordinal);
            for (int i = 0; i < files.Length; i++)
            {
                hash.AppendData(Encoding.UTF8.GetBytes(names[i] + "\n"));
                hash.AppendData(File.ReadAllBytes(files[i]));
            }
        }
        return Convert.ToHexStringLower(hash.GetHashAndReset(), 0, 8);
    }
}
