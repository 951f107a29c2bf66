namespace Larkspire.Popups;

/// <summary>One choice of the parental gate: what its button shows and how the instruction names it.</summary>
public sealed record OptionDisplayText(string buttonDisplayText, string instructionDisplayText);
