namespace Larkspire.Engine.Platform;

/// <summary>
/// How the app names its data folder: the folder in the desktop's place for app data, the environment variable
/// that moves it elsewhere (none when null) and the log file inside it.
/// </summary>
public sealed record DataFolderNames(string FolderName, string? EnvironmentVariable, string LogFileName);
