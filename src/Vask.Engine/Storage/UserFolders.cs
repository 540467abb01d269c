namespace Vask.Engine.Storage;

/// <summary>
/// The folders the game writes to, never beside the program: settings in the configuration
/// folder, the log in the state folder, screenshots and recordings in the data folder. On Linux
/// they follow the XDG variables with their usual fallbacks; elsewhere the platform's own.
/// A test points them all at one temporary root with <see cref="UseRoot"/>.
/// </summary>
public static class UserFolders
{
    private const string AppFolder = "vask";
    private static string? _root;

    /// <summary>Settings: <c>$XDG_CONFIG_HOME/vask</c> or <c>~/.config/vask</c>.</summary>
    public static string Config => Resolve("config", "XDG_CONFIG_HOME", ".config", Environment.SpecialFolder.ApplicationData);

    /// <summary>The log: <c>$XDG_STATE_HOME/vask</c> or <c>~/.local/state/vask</c>.</summary>
    public static string State => Resolve("state", "XDG_STATE_HOME", Path.Combine(".local", "state"), Environment.SpecialFolder.LocalApplicationData);

    /// <summary>Screenshots and recordings: <c>$XDG_DATA_HOME/vask</c> or <c>~/.local/share/vask</c>.</summary>
    public static string Data => Resolve("data", "XDG_DATA_HOME", Path.Combine(".local", "share"), Environment.SpecialFolder.LocalApplicationData);

    /// <summary>Puts every folder under <paramref name="root"/> (config/, state/, data/); null restores the defaults.</summary>
    public static void UseRoot(string? root) => _root = root;

    private static string Resolve(string kind, string xdgVariable, string homeRelative, Environment.SpecialFolder other)
    {
        if (_root is not null)
        {
            return Path.Combine(_root, kind);
        }

        if (OperatingSystem.IsLinux() || OperatingSystem.IsFreeBSD())
        {
            var xdg = Environment.GetEnvironmentVariable(xdgVariable);
            // The XDG rules ignore relative paths.
            if (!string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg))
            {
                return Path.Combine(xdg, AppFolder);
            }

            var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
            return Path.Combine(home, homeRelative, AppFolder);
        }

        var basePath = Environment.GetFolderPath(other);
        return kind == "config" || kind == "state"
            ? Path.Combine(basePath, "Vask", kind == "state" ? "Logs" : "")
            : Path.Combine(basePath, "Vask");
    }
}
