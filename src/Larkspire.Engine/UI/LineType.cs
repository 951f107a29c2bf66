namespace Larkspire.Engine.UI;

public enum LineType
{
    /// <summary>One line; Enter submits and ends editing.</summary>
    SingleLine,

    /// <summary>Wrapped lines; Enter starts a new line.</summary>
    MultiLine,
}
