namespace Larkspire.ContentTool.Typesetting;

/// <summary>One line of set type: its words, face and size, and its baseline below the top of the block.</summary>
internal sealed record LaidOutLine(string Text, bool Bold, float Size, float Width, float Baseline);
