using Larkspire.Config;
using Larkspire.Engine.Core;
using Larkspire.Engine.Platform;

namespace Larkspire.Expansion;

/// <summary>Which loader the checker gets: the desktop's, when the settings name a content index; else none.</summary>
public static class ExpansionFileLoaders
{
    public static IExpansionFileLoader? Create(World world)
    {
        var settings = world.Services.GetOrNull<AppSettings>() ?? AppSettings.Default;
        if (settings.ContentIndex is not { } index || world.Services.GetOrNull<DataFolder>() is not { } dataFolder)
        {
            return null;
        }

        return new DesktopPackLoader(world, index, dataFolder.Path, world.Services.GetOrNull<FreeSpaceProbe>() ?? FreeSpaceProbe.Drive);
    }
}
