/*
 * Holds the font, cache and narration options that MakingTools.Open reads; a null folder there
 * asks for a default to be worked out.
 */
using System.ComponentModel;
using Spectre.Console.Cli;

namespace Larkspire.ContentTool.Commands;

/// <summary>Options shared by the commands that make books.</summary>
internal class MakingSettings : CommandSettings
{
    [CommandOption("--fonts <DIR>")]
    [Description("Folder with the Andika faces: Regular, Bold, Italic and BoldItalic (default: the repository's assets/fonts)")]
    public string? Fonts { get; init; }

    [CommandOption("--cache <DIR>")]
    [Description("Folder that keeps narration clips between builds (build: .content-cache at the repository root by default; import-ebw: none unless given)")]
    public string? Cache { get; init; }

    /// <summary>
    /// Wins over --cache, since MakingTools.Open returns before it looks at the cache folder.
    /// </summary>
    [CommandOption("--no-narration")]
    [Description("Make no narration clips; every book is built with HasAudioBook false")]
    public bool NoNarration { get; init; }
}
