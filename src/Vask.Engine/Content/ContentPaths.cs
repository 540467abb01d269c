namespace Vask.Engine.Content;

/// <summary>Maps resource names to files, refusing any name that could lead outside the content folder.</summary>
public static class ContentPaths
{
    /// <summary>Whether a resource name is a plain relative path of safe segments.</summary>
    public static bool IsSafeName(string name)
    {
        if (string.IsNullOrWhiteSpace(name) || name.Length > 260 || name[0] == '/' || name[^1] == '/')
        {
            return false;
        }

        foreach (var segment in name.Split('/'))
        {
            if (segment.Length == 0 || segment == "." || segment == "..")
            {
                return false;
            }

            foreach (var ch in segment)
            {
                var ok = char.IsLetterOrDigit(ch) || ch is '_' or '-' or '.' or ' ';
                if (!ok)
                {
                    return false;
                }
            }
        }

        return true;
    }

    /// <summary>The full path of <paramref name="name"/> + <paramref name="extension"/> under <paramref name="root"/>.</summary>
    public static string Resolve(string root, string name, string extension)
    {
        if (!IsSafeName(name))
        {
            throw new AssetException(name + extension, "$", $"the name '{name}' is not a plain resource name inside content/");
        }

        var fullRoot = Path.GetFullPath(root);
        var full = Path.GetFullPath(Path.Combine(fullRoot, name + extension));
        var prefix = fullRoot.EndsWith(Path.DirectorySeparatorChar) ? fullRoot : fullRoot + Path.DirectorySeparatorChar;
        if (!full.StartsWith(prefix, StringComparison.Ordinal))
        {
            throw new AssetException(name + extension, "$", $"the name '{name}' leads outside content/");
        }

        return full;
    }
}
