/*
 * Supplies the source books and drawings that the build tests share and lays them out as a content
 * root on disk. Write puts the art under content/art and each book in its own folder under
 * content/books, then returns the root to hand to the build command. The tests assert values taken
 * from these texts, such as sizes, colours and page numbers, so a change here has to be matched
 * there.
 */
namespace Larkspire.ContentTool.Tests;

/// <summary>A tiny content root written into a temporary folder: shared art, a picture book and a novel.</summary>
internal static class SourceLibrary
{
    /// <summary>
    /// The recolor key must equal the fill in Ball, or the ball on the first page stays red. The
    /// second page draws dark.svg from the book's own folder and sets its words at the top, which
    /// gives the panel test a dark ground.
    /// </summary>
    public const string PictureBook = """
        bookId: tiny-ball
        languageId: en
        title: The Red Ball
        bookType: TYPE_PICTURE
        readingLevel: LEVEL2
        subLevel: B
        customOrder: 7
        new: true
        summary:
          description: A ball rolls away.
          info:
            - type: Phonics
              content: b a ll
          preview: 1
        cover:
          subtitle: A tiny test
          scene:
            background: backgrounds/sky
            items:
              - {part: props/ball, x: 500, y: 900}
        pages:
          - text: The ball is red.
            number: 1
            marker: start
            scene:
              background: "#BFE3F5"
              items:
                - {part: props/ball, x: 300, y: 600, scale: 2, recolor: {"#E05A47": "#2050E0"}}
          - text: It rolls away!
            textPlacement: top
            svg: dark.svg
            number: 2
            marker: end
        """;

    /// <summary>
    /// Chapter pages are positions with the cover as 0, while "number" is the page number kept in
    /// the record: the first chapter is at position 2 but has number 1.
    /// </summary>
    public const string Novel = """
        bookId: tiny-novel
        languageId: en
        title: A Small Novel
        bookType: TYPE_NOVEL
        readingLevel: LEVEL5
        subLevel: A
        summary:
          description: Two short chapters.
        cover:
          scene: {background: backgrounds/sky}
        pages:
          - kind: contents
            chapters:
              - {title: The Start, page: 2}
              - {title: The End, page: 3}
          - heading: "Chapter 1: The Start"
            text: It began on a windy day.
            number: 1
            marker: start
          - heading: "Chapter 2: The End"
            text: And it ended on a calm one.
            number: 2
            marker: end
        """;

    private const string Sky = """
        <svg xmlns="http://www.w3.org/2000/svg" viewBox="0 0 1000 1000">
          <defs><linearGradient id="air" x1="0" y1="0" x2="0" y2="1"><stop offset="0" stop-color="#9FD3F0"/><stop offset="1" stop-color="#E8F6FD"/></linearGradient></defs>
          <rect width="1000" height="1000" fill="url(#air)"/>
        </svg>
        """;

    /// <summary>
    /// The circle reaches 49 units from the centre, stroke included, so it stays inside its
    /// 100-unit box.
    /// </summary>
    private const string Ball = """
        <svg xmlns="http://www.w3.org/2000/svg" viewBox="0 0 100 100">
          <circle cx="50" cy="50" r="48" fill="#E05A47" stroke="#3D3349" stroke-width="2"/>
        </svg>
        """;

    /// <summary>
    /// Each colour channel is 32, well under the limit of 60 that the panel test uses for a dark
    /// picture.
    /// </summary>
    private const string Dark = """
        <svg xmlns="http://www.w3.org/2000/svg" viewBox="0 0 1000 1000"><rect width="1000" height="1000" fill="#202020"/></svg>
        """;

    /// <summary>
    /// Breaks the rule against &lt;image&gt; in illustrations. It does no harm to other books,
    /// because only a page that names it in "svg" uses it.
    /// </summary>
    private const string Peeking = """
        <svg xmlns="http://www.w3.org/2000/svg" viewBox="0 0 1000 1000"><image href="file:///etc/hostname" width="10" height="10"/></svg>
        """;

    /// <summary>Writes the shared art and the given books; returns the content root.</summary>
    public static string Write(TempFolder folder, params (string Id, string Yaml)[] books)
    {
        folder.Write("content/art/backgrounds/sky.svg", Sky);
        folder.Write("content/art/props/ball.svg", Ball);
        foreach (var (id, yaml) in books)
        {
            folder.Write($"content/books/{id}/book.yaml", yaml);
            // Both drawings go beside each book's YAML, where its "svg" entries are looked up,
            // whether or not the book uses them.
            folder.Write($"content/books/{id}/dark.svg", Dark);
            folder.Write($"content/books/{id}/peeking.svg", Peeking);
        }

        return folder.Combine("content");
    }

    /// <summary>
    /// The picture book and the novel together cover both page shapes in one build.
    /// </summary>
    public static string WriteBoth(TempFolder folder) =>
        Write(folder, ("tiny-ball", PictureBook), ("tiny-novel", Novel));
}
