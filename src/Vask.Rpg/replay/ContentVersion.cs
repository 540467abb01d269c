using System.Security.Cryptography;
using System.Text;

namespace Vask.Rpg;

/// <summary>
/// Names the content a world was recorded on: a digest of every authored file the rules read
/// (not the screens, texts, shaders, fonts, sounds, view models or recordings, which cannot
/// change what happens). A recording plays back only on the same content.
/// </summary>
public static class ContentVersion
{
    private static readonly string[] Presentation = ["Screens", "Localization", "Shaders", "Fonts", "Audio", "UI", "Views", "Decor", "Sandbox", "Replays", "Models"];

    public static string Of(string contentRoot)
    {
        var root = Path.GetFullPath(contentRoot);
        var files = Directory.EnumerateFiles(root, "*.json", SearchOption.AllDirectories)
            .Select(f => Path.GetRelativePath(root, f).Replace('\\', '/'))
            .Where(f => !Presentation.Contains(f.Split('/')[0]))
            .Order(StringComparer.Ordinal);
        using var sha = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
        foreach (var file in files)
        {
            sha.AppendData(Encoding.UTF8.GetBytes(file + "\n"));
            // Line endings differ between checkouts, not between contents.
            var text = File.ReadAllText(Path.Combine(root, file)).Replace("\r\n", "\n");
            sha.AppendData(Encoding.UTF8.GetBytes(text));
        }

        return Convert.ToHexStringLower(sha.GetHashAndReset().AsSpan(0, 8));
    }
}
