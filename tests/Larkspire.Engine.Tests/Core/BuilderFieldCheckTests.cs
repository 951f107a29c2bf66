/*
 * Checks that a component field marked SetByBuilder and left unset produces an error in the
 * world's log, whether the object comes from a scene builder or from a template. Each test builds
 * objects with deliberate gaps, triggers the check by loading or instantiating, then reads the
 * logger's entries. The nested card types supply one marked field, one marked property and one
 * unmarked property.
 */
using Larkspire.Engine.Core;

namespace Larkspire.Engine.Tests.Core;

public sealed class BuilderFieldCheckTests : IDisposable
{
    private readonly World _world = new();

    public BuilderFieldCheckTests() => _world.Logger.WriteToConsole = false;

    public void Dispose() => _world.Dispose();

    [Fact]
    public void A_scene_built_without_a_field_its_builder_must_set_names_the_component_the_field_and_the_scene()
    {
        _world.Scenes.Register("Shelf", _ =>
        {
            var shelf = new GameObject("Shelf");
            shelf.AddComponent<Card>(c => c.Title = "set");
            var hidden = new GameObject("Hidden", shelf);
            // The inactive child is reported too, so the check does not depend on the object ever
            // being activated.
            hidden.SetActive(false);
            hidden.AddComponent<Card>(c => c.Cover = new object());
        });

        _world.Scenes.LoadSceneNow("Shelf");

        Assert.Equal(
            [
                "Card.Cover on Shelf in the scene Shelf was not set by its builder",
                "Card.Title on Shelf/Hidden in the scene Shelf was not set by its builder",
            ],
            _world.Logger.Entries.Where(e => e.Level == LogLevel.Error).Select(e => e.Message).Order(StringComparer.Ordinal));
    }

    [Fact]
    public void A_template_that_leaves_a_field_empty_is_reported_and_one_that_sets_them_all_is_not()
    {
        var miswired = new Template<Card>(parent => new GameObject("Card", parent).AddComponent<Card>(c => c.Cover = new object()));
        var wired = new Template<Card>(parent => new GameObject("Card", parent).AddComponent<Card>(c => { c.Cover = new object(); c.Title = "set"; }));

        // The complete template goes first because the log accumulates: after the miswired one,
        // the absence of errors could no longer be asserted.
        wired.Instantiate();
        Assert.DoesNotContain(_world.Logger.Entries, e => e.Level == LogLevel.Error);

        miswired.Instantiate();
        Assert.True(_world.Logger.Contains(LogLevel.Error, "Card.Title on Card in the scene (boot) was not set by its builder"));
    }

    /// <summary>
    /// Declares its marked field in a base class, yet the expected message says Card.Cover, naming
    /// the component's concrete type.
    /// </summary>
    private class CardBase : Component
    {
        [SetByBuilder]
        public object? Cover;
    }

    private sealed class Card : CardBase
    {
        [SetByBuilder]
        public string? Title { get; set; }

        public string? Subtitle { get; set; }
    }
}
