namespace Larkspire.Engine.Platform;

/// <summary>The desktops whose conventions differ for folders and helper programs.</summary>
internal enum DesktopKind
{
    Linux,
    Windows,
    MacOS,
}
