using Larkspire.Engine.Platform;

namespace Larkspire.Settings;

/// <summary>How the grown-ups' area reaches the browser; a world may hold another one (a test's, which only records).</summary>
public class WebPageOpener
{
    public virtual bool OpenAddress(string address) => Browser.OpenUrl(address);

    public virtual bool OpenLocalPage(string path) => Browser.OpenLocalPage(path);
}
