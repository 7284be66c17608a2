namespace Hoofhaven.Engine.Storage;

/*
 * The persistent data folder: saves, preferences, logs, local tuning and analytics land here.
 * Order of choice: an explicit path (command line), the HOOFHAVEN_DATA_DIR environment variable,
 * then the platform's per-user data folder ($XDG_DATA_HOME/Hoofhaven or ~/.local/share/Hoofhaven on Linux).
 */
public static class DataFolder
{
    public const string EnvironmentVariable = "HOOFHAVEN_DATA_DIR";
    public const string AppName = "Hoofhaven";

    public static string Resolve(string? explicitPath = null, Func<string, string?>? env = null)
    {
        env ??= Environment.GetEnvironmentVariable;
        if (!string.IsNullOrWhiteSpace(explicitPath)) return Path.GetFullPath(explicitPath);
        var fromEnv = env(EnvironmentVariable);
        if (!string.IsNullOrWhiteSpace(fromEnv)) return Path.GetFullPath(fromEnv);
        if (OperatingSystem.IsLinux() || OperatingSystem.IsFreeBSD())
        {
            var xdg = env("XDG_DATA_HOME");
            if (!string.IsNullOrWhiteSpace(xdg) && Path.IsPathRooted(xdg)) return Path.Combine(xdg, AppName);
            var home = env("HOME") ?? Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
            return Path.Combine(home, ".local", "share", AppName);
        }
        if (OperatingSystem.IsMacOS())
            return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), "Library", "Application Support", AppName);
        return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData), AppName);
    }

    /// <summary>True when <paramref name="candidate"/> is the folder itself or lies inside it.</summary>
    public static bool IsInside(string folder, string candidate)
    {
        var root = Path.GetFullPath(folder).TrimEnd(Path.DirectorySeparatorChar) + Path.DirectorySeparatorChar;
        var full = Path.GetFullPath(candidate).TrimEnd(Path.DirectorySeparatorChar) + Path.DirectorySeparatorChar;
        return full.StartsWith(root, StringComparison.Ordinal);
    }
}
