namespace Larkspire.Popups;

public static class OptionDataGenerator
{
    /// <summary>One option per entry, in list order, numbered from 0.</summary>
    public static List<OptionData> GetGeneratedOptions(IReadOnlyList<OptionDisplayText> list) =>
        [.. list.Select((o, i) => new OptionData(i, o.buttonDisplayText, o.instructionDisplayText))];
}
