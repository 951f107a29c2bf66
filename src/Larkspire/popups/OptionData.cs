namespace Larkspire.Popups;

/// <summary>A gate option as the gate uses it: its place in the list, its button text and its instruction text.</summary>
public sealed record OptionData(int OptionID, string DisplayButtonValue, string DisplayInstructionValue);
