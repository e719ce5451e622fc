namespace CargoTown;

/// <summary>The system's own folders that <see cref="DesktopFolders"/> falls back on.</summary>
internal sealed record SystemFolders(string Home, bool IsWindows = false, string RoamingAppData = "", string LocalAppData = "");
