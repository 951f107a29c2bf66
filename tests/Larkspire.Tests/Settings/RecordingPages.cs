using Larkspire.Settings;

namespace Larkspire.Tests.Settings;

/// <summary>Stands in for the browser: notes what would have been opened.</summary>
internal sealed class RecordingPages : WebPageOpener
{
    public List<string> Opened { get; } = [];

    public override bool OpenAddress(string address)
    {
        Opened.Add(address);
        return true;
    }

    public override bool OpenLocalPage(string path)
    {
        Opened.Add("local:" + path);
        return true;
    }
}
