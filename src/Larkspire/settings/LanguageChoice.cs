using System.Collections;
using System.Globalization;
using Larkspire.Catalogue;
using Larkspire.Config;
using Larkspire.Engine.Core;
using Larkspire.Engine.Platform;
using Larkspire.Engine.UI;

namespace Larkspire.Settings;

/// <summary>
/// Which languages' books the library shows: "All", or any of the languages the books come in. The choice is kept
/// in the settings file at once and becomes the world's settings.
/// </summary>
public sealed class LanguageChoice : Component
{
    public const string KAll = "All languages";

    /// <summary>Where the chips go, "All" first.</summary>
    public GameObject? Row;

    public Template<Button>? ChipTemplate;

    public Color OnColour = Theme.Theme.Accent;
    public Color OffColour = Theme.Theme.Surface;

    private readonly List<(string? Language, Button Chip)> _chips = [];
    private readonly List<Action> _unbind = [];

    public IReadOnlyList<string> Offered { get; private set; } = [];

    /// <summary>The chosen languages, empty for all.</summary>
    public IReadOnlyList<string> Chosen => (World.Services.GetOrNull<AppSettings>() ?? AppSettings.Default).Languages;

    /// <summary>A language's name as the grown-up reads it: "English (en)", or the code itself when it is unknown.</summary>
    public static string DisplayName(string languageId)
    {
        try
        {
            var culture = CultureInfo.GetCultureInfo(languageId);
            return culture.EnglishName.StartsWith("Unknown", StringComparison.Ordinal) ? languageId : $"{culture.EnglishName} ({languageId})";
        }
        catch (CultureNotFoundException)
        {
            return languageId;
        }
    }

    /// <summary>
    /// The choice after a tap: a language is switched on or off, null chooses every language, and every offered
    /// language chosen one by one, or none left, is every language again.
    /// </summary>
    public static IReadOnlyList<string> Choose(IReadOnlyList<string> chosen, string? language, IReadOnlyList<string> offered)
    {
        if (language is null)
        {
            return [];
        }

        List<string> next = chosen.Contains(language, StringComparer.Ordinal) ? [.. chosen.Where(l => l != language)] : [.. chosen, language];
        return offered.All(o => next.Contains(o, StringComparer.Ordinal)) ? [] : next;
    }

    /// <summary>Switches one language on or off; null switches to every language.</summary>
    public void Toggle(string? language)
    {
        var chosen = Choose(Chosen, language, Offered);
        var settings = World.Services.GetOrNull<AppSettings>() ?? AppSettings.Default;
        if (settings.SaveLanguages(World.Services.Get<DataFolder>().Path, chosen) is { } saved)
        {
            World.Services.Set(saved);
        }
        else
        {
            World.Services.Set(settings with { Languages = chosen });
        }

        ShowState();
    }

    protected override void OnStarted() => StartRoutine(BuildWhenReady());

    protected override void OnDestroyed()
    {
        foreach (var unbind in _unbind)
        {
            unbind();
        }

        _unbind.Clear();
        _chips.Clear();
    }

    private IEnumerator BuildWhenReady()
    {
        yield return new WaitUntil(() => RepositoryManager.BookRepository?.IsReady() == true);
        Offered = [.. RepositoryManager.BookRepository!.GetAllBooks().Select(b => b.LanguageID).Where(l => l.Length > 0).Distinct(StringComparer.Ordinal).Order(StringComparer.Ordinal)];

        // One language leaves nothing to choose.
        if (Offered.Count < 2 || Row is null || ChipTemplate is null)
        {
            GameObject.SetActive(false);
            yield break;
        }

        foreach (var language in new string?[] { null }.Concat(Offered))
        {
            var chip = ChipTemplate.Instantiate(Row);
            if (chip.GameObject.GetComponentInChildren<Label>() is { } label)
            {
                label.Text = language is null ? KAll : DisplayName(language);
            }

            void Tapped() => Toggle(language);
            chip.Clicked += Tapped;
            _unbind.Add(() => chip.Clicked -= Tapped);
            _chips.Add((language, chip));
        }

        ShowState();
    }

    private void ShowState()
    {
        var chosen = Chosen;
        foreach (var (language, chip) in _chips)
        {
            var on = language is null ? chosen.Count == 0 : chosen.Contains(language, StringComparer.Ordinal);
            chip.TargetGraphic?.Color = on ? OnColour : OffColour;
            if (chip.GameObject.GetComponentInChildren<Label>() is { } label)
            {
                label.Color = on ? Color.White : Theme.Theme.InkSoft;
            }
        }
    }
}
