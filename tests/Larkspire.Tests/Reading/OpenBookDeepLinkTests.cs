/*
 * Schedules a deep link with a book id and an optional child name, then checks that it either
 * opens the book as that child or logs an error and quits with an exit code.
 */
using Larkspire.Engine.Core;
using Larkspire.Frame;
using Larkspire.Reading;

namespace Larkspire.Tests.Reading;

public sealed class OpenBookDeepLinkTests
{
    [Fact]
    public void The_deep_link_opens_the_book_as_the_named_saved_child_behind_the_curtain()
    {
        using var bed = new ReadingTestBed(ReadingBooks.Pictures("linked", 6));
        bed.UseChild("Bea");
        // With no child active, the name in the link is the one thing that can make Bea active
        // again. The link says "bea", so the match ignores case.
        bed.Profiles.ClearActiveChild();

        OpenBookDeepLink.Schedule(bed.World, "linkeden", "bea");
        bed.Frames(3);
        Assert.True(bed.World.Scenes.IsLoaded(nameof(TransitionType.CurtainClose)));
        bed.Host.RunFor(3);

        Assert.Equal("linkeden", bed.Scene.Controller!.CurrentBookData.Id);
        Assert.Equal("Bea", bed.Profiles.ActiveChild?.Name);
        Assert.False(bed.Host.QuitRequested);
    }

    [Theory]
    [InlineData("nothing-hereen", null, "There is no book with the Id \"nothing-hereen\"")]
    [InlineData("linkeden", "Zed", "There is no saved child named \"Zed\". Saved children: \"Bea\"")]
    public void An_unknown_book_or_child_ends_the_app_with_a_clear_message(string bookId, string? child, string message)
    {
        using var bed = new ReadingTestBed(ReadingBooks.Pictures("linked", 6));
        bed.UseChild("Bea");

        // The first case fails on the book with no child named, the second on the child with a
        // valid book, so each message has a single cause.
        OpenBookDeepLink.Schedule(bed.World, bookId, child);
        bed.Frames(3);

        Assert.True(bed.LogContains(LogLevel.Error, message));
        Assert.True(bed.Host.QuitRequested);
        Assert.Equal(OpenBookDeepLink.KExitUnknown, bed.Host.ExitCode);
        Assert.False(bed.World.Scenes.IsLoaded(SceneNames.KBook));
    }
}
