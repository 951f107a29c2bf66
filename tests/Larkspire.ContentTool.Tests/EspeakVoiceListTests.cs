/*
 * Checks how a language code is matched to a voice in a listing from espeak-ng. The listing is a
 * constant that goes straight to EspeakVoiceList.Parse, so the tests need no installed speech
 * program.
 */
using Larkspire.ContentTool.Narration;

namespace Larkspire.ContentTool.Tests;

public sealed class EspeakVoiceListTests
{
    // Lines as espeak-ng 1.51 lists them, the voice names with brackets of their own included.
    private const string Listing = """
        Pty Language       Age/Gender VoiceName          File                 Other Languages
         5  af              --/M      Afrikaans          gmw/af
         5  cmn             --/M      Chinese_(Mandarin,_latin_as_English) sit/cmn              (zh-cmn 5)(zh 5)
         2  en-gb           --/M      English_(Great_Britain) gmw/en               (en 2)
         2  en-us           --/M      English_(America)  gmw/en-US            (en 3)
         5  fr-be           --/M      French_(Belgium)   roa/fr-BE            (fr 8)
         5  fr-fr           --/M      French_(France)    roa/fr               (fr 5)
         5  nb              --/M      Norwegian_Bokmål  gmq/nb               (no 5)
         5  pt              --/M      Portuguese_(Portugal) roa/pt               (pt-pt 5)
         5  pt-br           --/M      Portuguese_(Brazil) roa/pt-BR            (pt 6)
         5  yue             --/M      Chinese_(Cantonese) sit/yue              (zh-yue 5)(zh 8)
         5  yue             --/M      Chinese_(Cantonese,_latin_as_Jyutping) sit/yue-Latn-jyutping (zh-yue 5)(zh 8)
        """;

    /// <summary>
    /// A voice listed under the language itself wins, as "pt" does over the Brazilian voice; case
    /// and underscores make no difference. Otherwise the last column decides, where the lower
    /// number is preferred: for "zh" Mandarin has 5 and one Cantonese voice has 8. "af-ZA" is in
    /// neither column and falls back to "af", while "xh" finds nothing and gives null.
    /// </summary>
    [Theory]
    [InlineData("af", "af")]
    [InlineData("pt", "pt")]
    [InlineData("fr-BE", "fr-be")]
    [InlineData("pt_BR", "pt-br")]
    [InlineData("fr", "fr-fr")] // the listing's first choice for French, not the Belgian voice listed first
    [InlineData("en", "en-us")] // American English, like festival's voice, whatever the listing prefers
    [InlineData("zh", "cmn")] // answered to by Mandarin first, then Cantonese
    [InlineData("zh-yue", "yue")]
    [InlineData("no", "nb")]
    [InlineData("af-ZA", "af")]
    [InlineData("xh", null)]
    public void A_language_gets_its_own_voice_else_one_that_answers_to_it(string language, string? voice) =>
        Assert.Equal(voice, EspeakVoiceList.Parse(Listing.Replace("\r", "", StringComparison.Ordinal)).For(language));

    [Fact]
    public void A_listing_without_voices_speaks_nothing()
    {
        // The second line does not have the columns of a voice, and it must be passed over without
        // an exception.
        var list = EspeakVoiceList.Parse("Pty Language Age/Gender VoiceName File Other Languages\nnot a voice\n");

        Assert.Equal(0, list.Count);
        Assert.Null(list.For("en"));
    }
}
