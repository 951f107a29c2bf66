/*
 * Names scenes for the change requests that GameManager carries out; it tells names apart
 * ordinally, so case counts.
 */
namespace Larkspire.Frame;

public static class SceneNames
{
    /// <summary>
    /// A const can also serve in case labels and default arguments, which the properties below
    /// cannot.
    /// </summary>
    public const string KBook = "Book";
    public const string KAudioScene = "AudioScene";

    public static string Start => "Start";

    public static string SelectProfile => "SelectProfile";

    public static string Library => "Library";

    public static string Settings => "Settings";

    public static string ManageProfile => "ManageProfile";

    public static string SelectManageBooksProfile => "SelectManageBooksProfile";

    public static string ManageBooks => "ManageBooks";
}
