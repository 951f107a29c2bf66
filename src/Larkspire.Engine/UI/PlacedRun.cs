using Larkspire.Engine.Core;
using Larkspire.Engine.Rendering;

namespace Larkspire.Engine.UI;

/// <summary>A run placed on a line: its left edge from the box's left, and its first character's index in the plain text.</summary>
public readonly record struct PlacedRun(string Text, IFont Font, float Size, Color? Color, float X, float Width, int Start);
