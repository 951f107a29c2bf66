/*
 * Pins the exact text of parent and child profile files, and what reading them gives back. Most
 * tests build a profile, save it through ProfileDataHandler, compare the bytes or text on disk,
 * and then read it back with the Find methods. Others write JSON by hand first and check the child
 * that comes out of it. Local times follow the clock of the ProfileStorage in use: Storage from
 * the test bed gives an offset of one hour, while the date theories build their own storage on the
 * same folder for each zone. The last two tests cover copying between ChildProfile and
 * ProfileModel and touch no file.
 */
using System.Text;
using Larkspire.Catalogue;
using Larkspire.Profiles;

namespace Larkspire.Tests.Profiles;

public sealed class ProfileFileFormatTests : ProfileTestBed
{
    /// <summary>
    /// Must equal the ID in child-full.json, because the files are compared byte by byte. It also
    /// gives the name of the child's file through ChildFile.
    /// </summary>
    private const string KChildId = "3f2b8c1e-9a4d-4e6f-b1c2-7d8e9f0a1b2c";

    /// <summary>
    /// Each row holds the value to save, the zone of the storage in hours, and the text expected in
    /// the file. A tick is 100 nanoseconds, so 2,500,000 ticks are a quarter of a second and give
    /// ".25", while 10 ticks are a microsecond and give ".000001". DateTimeOffset.MinValue has no
    /// local time five hours behind UTC, as that would fall before year 1, so it is expected with
    /// offset +00:00.
    /// </summary>
    public static TheoryData<DateTimeOffset, int, string> Dates => new()
    {
        { new DateTimeOffset(2026, 12, 23, 9, 5, 3, TimeSpan.FromHours(1)), 1, "2026-12-23T09:05:03+01:00" },
        { new DateTimeOffset(2026, 12, 23, 9, 5, 3, TimeSpan.FromHours(1)).AddTicks(2_500_000), 1, "2026-12-23T09:05:03.25+01:00" },
        { new DateTimeOffset(2026, 1, 2, 3, 4, 5, TimeSpan.FromHours(1)).AddTicks(1_234_567), 1, "2026-01-02T03:04:05.1234567+01:00" },
        { new DateTimeOffset(2026, 1, 2, 3, 4, 5, TimeSpan.FromHours(1)).AddTicks(10), 1, "2026-01-02T03:04:05.000001+01:00" },
        { new DateTimeOffset(2026, 12, 23, 8, 5, 3, TimeSpan.Zero), 1, "2026-12-23T09:05:03+01:00" },
        { new DateTimeOffset(2026, 12, 23, 9, 5, 3, TimeSpan.Zero), -5, "2026-12-23T04:05:03-05:00" },
        { DateTimeOffset.MinValue, -5, "0001-01-01T00:00:00+00:00" },
    };

    /// <summary>Names as families type them, and how they appear between the quotes of the file.</summary>
    public static TheoryData<string, string> Names => new()
    {
        { "Ann", "Ann" },
        { "Zoë Nkosi-Ó Briain", "Zoë Nkosi-Ó Briain" },
        { "Ntombi'zodwa & <Sipho>", "Ntombi'zodwa & <Sipho>" },
        { "小明", "小明" },
        { "ليلى", "ليلى" },
        { "Noa 🦄", "Noa 🦄" },
        { "🦄", "🦄" },
        { "👩‍👧‍👦🇿🇦", "👩‍👧‍👦🇿🇦" },
        { "𝒜𝓃𝓃", "𝒜𝓃𝓃" },
        { "Tom \"T\" 🐯", "Tom \\\"T\\\" 🐯" },
        { "back\\uD83E\\uDD84slash", "back\\\\uD83E\\\\uDD84slash" },
    };

    /// <summary>
    /// Each row holds the text in the file, the zone of the storage in hours, and the instant
    /// expected. Text without an offset counts as local time, so year 1 at midnight is 05:00 UTC in
    /// zone -5. In zone +5 it would fall before the first representable instant and becomes
    /// MinValue. In the same way 9999-12-31T23:59:59 in zone -5 would pass the end of the range and
    /// becomes MaxValue, but in zone +5 it is an ordinary 18:59:59 UTC.
    /// </summary>
    public static TheoryData<string, int, DateTimeOffset> ReadDates => new()
    {
        { "2026-12-23T09:05:03", 1, new DateTimeOffset(2026, 12, 23, 9, 5, 3, TimeSpan.FromHours(1)) },
        { "2026-12-23T09:05:03.25", -5, new DateTimeOffset(2026, 12, 23, 9, 5, 3, 250, TimeSpan.FromHours(-5)) },
        { "2026-06-01T12:00:00-04:00", 1, new DateTimeOffset(2026, 6, 1, 16, 0, 0, TimeSpan.Zero) },
        { "2026-12-23T08:05:03Z", 5, new DateTimeOffset(2026, 12, 23, 8, 5, 3, TimeSpan.Zero) },
        { "0001-01-01T00:00:00", 5, DateTimeOffset.MinValue },
        { "0001-01-01T00:00:00", -5, new DateTimeOffset(1, 1, 1, 5, 0, 0, TimeSpan.Zero) },
        { "0001-01-01T00:00:00+00:00", 5, DateTimeOffset.MinValue },
        { "9999-12-31T23:59:59", -5, DateTimeOffset.MaxValue },
        { "9999-12-31T23:59:59", 5, new DateTimeOffset(9999, 12, 31, 18, 59, 59, TimeSpan.Zero) },
        { "9999-12-31T23:59:59.9999999+00:00", -5, DateTimeOffset.MaxValue },
    };

    /// <summary>
    /// Returns a new, equal child on each call, so a test can change or save one and compare it
    /// with another that nothing has touched. The values mirror child-full.json, and a change here
    /// needs the same change there.
    /// </summary>
    private static ChildProfile FullChild(TimeProvider clock)
    {
        // Matches the offset the test bed's storage gives to dates it reads; with another offset
        // the written text would differ from the fixture.
        var local = TimeSpan.FromHours(1);
        // The null icon is deliberate: the file must hold it as null, while ProfileModel must turn
        // it into an empty string.
        var child = new ChildProfile(KChildId, "Zoë", "mum", ReadingLevel.LEVEL3, "FF8800FF", null, new DateTimeOffset(2026, 11, 2, 18, 0, 0, local), clock)
        {
            LastLogin = new DateTimeOffset(2026, 12, 23, 9, 5, 3, 250, local),
        };
        child.DisabledBooks.Add("sam-saten");
        child.FavouriteIds.AddRange(["big-hillen", "sam-saten"]);
        child.BookReadProgressIndices["sam-saten"] = [true, true, false, false];
        // An empty progress list and a last page of 0 check that the key is still written for a
        // book with nothing read.
        child.BookReadProgressIndices["big-hillen"] = [];
        child.BookLastPageReadIndex["sam-saten"] = 2;
        child.BookLastPageReadIndex["big-hillen"] = 0;
        return child;
    }

    [Fact]
    public void AFullChildIsWrittenByteForByteAsTheFormatSaysAndReadsBackEqual()
    {
        var expected = File.ReadAllBytes(FixturePath("child-full.json"));

        Assert.True(ProfileDataHandler.SaveChildProfile(Storage, FullChild(Clock)));
        // Comparing as text first gives a readable difference when it fails. The byte comparison
        // after it also catches a byte order mark, which ReadAllText would drop.
        Assert.Equal(Encoding.UTF8.GetString(expected), File.ReadAllText(ChildFile(KChildId)));
        Assert.Equal(expected, File.ReadAllBytes(ChildFile(KChildId)));

        var read = Assert.Single(ProfileDataHandler.FindChildProfile(Storage, "mum"));
        var original = FullChild(Clock);
        Assert.Equal(
            (original.ID, original.Name, original.ParentId, original.FavouriteColour, original.ReadingLevel, original.iconRef),
            (read.ID, read.Name, read.ParentId, read.FavouriteColour, read.ReadingLevel, read.iconRef));
        Assert.Equal(original.DisabledBooks, read.DisabledBooks);
        Assert.Equal(original.FavouriteIds, read.FavouriteIds);
        Assert.Equal(original.BookReadProgressIndices, read.BookReadProgressIndices);
        Assert.Equal(original.BookLastPageReadIndex, read.BookLastPageReadIndex);
        Assert.Equal(original.LastLogin, read.LastLogin);
        // DateTimeOffset equality compares instants and ignores the offset, so the offset needs
        // its own check.
        Assert.Equal(TimeSpan.FromHours(1), read.LastLogin.Offset);
        Assert.Equal(original.DateCreated, read.DateCreated);

        // Saving the child just read must give the same bytes again, which shows that reading
        // loses nothing the format holds.
        Assert.True(ProfileDataHandler.SaveChildProfile(Storage, read));
        Assert.Equal(expected, File.ReadAllBytes(ChildFile(KChildId)));
    }

    [Fact]
    public void AParentIsWrittenByteForByteAsTheFormatSays()
    {
        // The books are not in alphabetical order, so a writer that sorted them would fail against
        // the fixture.
        var parent = new ParentProfile("mum");
        parent.DisabledBooks.AddRange(["sam-saten", "big-hillen"]);

        Assert.True(ProfileDataHandler.SaveParentProfile(Storage, parent));

        Assert.Equal(File.ReadAllBytes(FixturePath("parent.json")), File.ReadAllBytes(ParentFile("mum")));
    }

    /// <summary>
    /// One name passes through four places: a parent's hidden book, and a child's name, icon and
    /// favourite. The last row is a backslash followed by plain letters and digits, not an emoji.
    /// Its backslashes must be doubled in the file, or reading would turn the sequence into a
    /// character nobody typed.
    /// </summary>
    [Theory]
    [MemberData(nameof(Names))]
    public void NamesAreWrittenAsTheirUtf8AndReadBackEqual(string name, string written)
    {
        var parent = new ParentProfile("mum");
        parent.DisabledBooks.Add(name);
        var child = new ChildProfile("c", name, "mum", ReadingLevel.LEVEL1, "", name, DateTimeOffset.MinValue, Clock);
        child.FavouriteIds.Add(name);

        Assert.True(ProfileDataHandler.SaveParentProfile(Storage, parent));
        Assert.True(ProfileDataHandler.SaveChildProfile(Storage, child));

        Assert.Equal(Encoding.UTF8.GetBytes($$"""{"UserName":"mum","DisabledBooks":["{{written}}"]}"""), File.ReadAllBytes(ParentFile("mum")));
        // Only the start of the child's file is compared, up to the favourites; this also fixes
        // the order of those first members.
        Assert.StartsWith(
            $$"""{"ID":"c","Name":"{{written}}","ParentId":"mum","DisabledBooks":[],"FavouriteIds":["{{written}}"],""",
            Encoding.UTF8.GetString(File.ReadAllBytes(ChildFile("c"))),
            StringComparison.Ordinal);
        // If no parent is found, the null list differs from the expected one, so the test fails on
        // the assertion and not with a null reference.
        Assert.Equal([name], ProfileDataHandler.FindParentProfile(Storage, "mum")?.DisabledBooks);
        var read = Assert.Single(ProfileDataHandler.FindChildProfile(Storage, "mum"));
        Assert.Equal((name, name), (read.Name, read.iconRef));
        Assert.Equal([name], read.FavouriteIds);
    }

    /// <summary>
    /// The user name does two jobs here: it names the parent's file, and it is the ParentId by
    /// which the child is found.
    /// </summary>
    [Theory]
    [InlineData("🦄")]
    [InlineData("Zoë")]
    [InlineData("小明 👩‍👧")]
    public void AUserNameBeyondAsciiIsItsOwnFileNameAndItsChildrensParentId(string userName)
    {
        Assert.True(ProfileDataHandler.SaveParentProfile(Storage, new ParentProfile(userName)));
        Assert.True(ProfileDataHandler.SaveChildProfile(Storage, new ChildProfile("c", "Ann", userName, ReadingLevel.LEVEL1, "", "", DateTimeOffset.MinValue, Clock)));

        Assert.Equal(Encoding.UTF8.GetBytes($$"""{"UserName":"{{userName}}","DisabledBooks":[]}"""), File.ReadAllBytes(ParentFile(userName)));
        Assert.Equal(userName, ProfileDataHandler.FindParentProfile(Storage, userName)?.UserName);
        Assert.Equal("c", Assert.Single(ProfileDataHandler.FindChildProfile(Storage, userName)).ID);
    }

    [Theory]
    [MemberData(nameof(Dates))]
    public void DatesAreWrittenInLocalTimeWithTheOffsetAndNoTrailingZeros(DateTimeOffset value, int zoneHours, string expected)
    {
        // Uses the test bed's folder with a clock of its own, so ChildFile still points to the
        // file this storage writes.
        var storage = new ProfileStorage(DataFolder, new FixedClock(FixedClock.Noon, TimeSpan.FromHours(zoneHours)));
        var child = new ChildProfile("c", "Ann", "mum", ReadingLevel.LEVEL1, "", "", value, storage.Clock);

        ProfileDataHandler.SaveChildProfile(storage, child);

        Assert.Contains($"\"DateCreated\":\"{expected}\"", File.ReadAllText(ChildFile("c")), StringComparison.Ordinal);
        // Compares instants, so a value given in UTC passes although it was written with the
        // zone's offset: 08:05:03 UTC and 09:05:03+01:00 are equal.
        Assert.Equal(value, Assert.Single(ProfileDataHandler.FindChildProfile(storage, "mum")).DateCreated);
    }

    [Fact]
    public void ReadDatesBecomeLocalTime()
    {
        WriteChildFile("c.json", """{"ID":"c","ParentId":"mum","LastLogin":"2026-12-23T08:05:03Z","DateCreated":"2026-06-01T12:00:00-04:00"}""");

        var child = Assert.Single(ProfileDataHandler.FindChildProfile(Storage, "mum"));

        // 08:05:03 UTC is 09:05:03 one hour ahead. The offsets are asserted separately, since
        // equality would accept the unconverted UTC value too.
        Assert.Equal(new DateTimeOffset(2026, 12, 23, 9, 5, 3, TimeSpan.FromHours(1)), child.LastLogin);
        Assert.Equal(TimeSpan.FromHours(1), child.LastLogin.Offset);
        Assert.Equal(TimeSpan.FromHours(1), child.DateCreated.Offset);
    }

    [Theory]
    [MemberData(nameof(ReadDates))]
    public void AnyDateInTheFileReadsAsItsInstantInEveryZoneAndSavesAgain(string text, int zoneHours, DateTimeOffset expected)
    {
        var storage = new ProfileStorage(DataFolder, new FixedClock(FixedClock.Noon, TimeSpan.FromHours(zoneHours)));
        // A second, plain child shows that a date at the edge of the range does not keep other
        // children from being read.
        WriteChildFile("good.json", """{"ID":"good","ParentId":"mum"}""");
        WriteChildFile("c.json", $$"""{"ID":"c","ParentId":"mum","DateCreated":"{{text}}"}""");

        var children = ProfileDataHandler.FindChildProfile(storage, "mum");

        // Sorted because the order in which children are found is not part of what is tested.
        Assert.Equal(["c", "good"], children.Select(c => c.ID).Order());
        var child = children.Single(c => c.ID == "c");
        Assert.Equal(expected, child.DateCreated);
        // A date moved to MinValue or MaxValue must also survive being written in local time,
        // where applying the offset could leave the range again.
        Assert.True(ProfileDataHandler.SaveChildProfile(storage, child));
        Assert.Equal(expected, ProfileDataHandler.FindChildProfile(storage, "mum").Single(c => c.ID == "c").DateCreated);
    }

    [Fact]
    public void MembersAFileLacksKeepTheConstructorsValuesAndUnknownMembersAreIgnored()
    {
        // ParentId stands before ID, and unknown members stand before, between and after known
        // ones, one of them nested. Reading must therefore not depend on order and must skip a
        // whole unknown value.
        WriteChildFile("c.json", """{"Extra":{"deep":[1,{"x":null}]},"ParentId":"mum","ID":"c","FavouriteIds":["a"],"Also":7}""");

        var child = Assert.Single(ProfileDataHandler.FindChildProfile(Storage, "mum"));

        Assert.Equal("c", child.ID);
        Assert.Equal(["a"], child.FavouriteIds);
        Assert.Null(child.Name);
        Assert.Null(child.FavouriteColour);
        Assert.Null(child.iconRef);
        Assert.Equal(ReadingLevel.LEVEL1, child.ReadingLevel);
        // A child without LastLogin gets the clock's present local time; the equality holds only
        // while the clock returns the same time on both calls.
        Assert.Equal(Clock.GetLocalNow(), child.LastLogin);
        Assert.Equal(DateTimeOffset.MinValue, child.DateCreated);
        Assert.Empty(child.DisabledBooks);
        Assert.Empty(child.BookReadProgressIndices);
        Assert.Empty(child.BookLastPageReadIndex);
    }

    [Fact]
    public void ListsAndMapsWrittenAsNullReadAsEmpty()
    {
        // An explicit null is a different case from an absent member: taken literally, it would
        // replace the empty collections with null.
        WriteChildFile("c.json", """{"ID":"c","ParentId":"mum","DisabledBooks":null,"FavouriteIds":null,"BookReadProgressIndices":null,"BookLastPageReadIndex":null}""");

        var child = Assert.Single(ProfileDataHandler.FindChildProfile(Storage, "mum"));

        Assert.Empty(child.DisabledBooks);
        Assert.Empty(child.FavouriteIds);
        Assert.Empty(child.BookReadProgressIndices);
        Assert.Empty(child.BookLastPageReadIndex);
    }

    [Fact]
    public void EditAccountTakesOnlyWhatTheWizardEdits()
    {
        var child = FullChild(Clock);
        // Serialised from a separate child, so the edit below cannot affect it.
        var before = Encoding.UTF8.GetString(System.Text.Json.JsonSerializer.SerializeToUtf8Bytes(FullChild(Clock), Storage.Json));
        // The model first copies the child, and then the initialiser overrides the four values
        // that the edit carries over.
        var model = new ProfileModel(child) { Name = "Zed", ReadingLevel = ReadingLevel.LEVEL5, ColourPicked = "00FF00FF", IconRef = "icon-owl" };

        child.EditAccount(model);

        Assert.Equal(("Zed", ReadingLevel.LEVEL5, "00FF00FF", "icon-owl"), (child.Name, child.ReadingLevel, child.FavouriteColour, child.iconRef));
        var after = Encoding.UTF8.GetString(System.Text.Json.JsonSerializer.SerializeToUtf8Bytes(child, Storage.Json));
        // The expected text is the old text with just four replacements, so a change to any other
        // saved member fails the test. Levels are written as numbers from zero: LEVEL3 is 2 and
        // LEVEL5 is 4.
        Assert.Equal(
            before.Replace("\"Zoë\"", "\"Zed\"").Replace("\"ReadingLevel\":2", "\"ReadingLevel\":4").Replace("FF8800FF", "00FF00FF").Replace("\"iconRef\":null", "\"iconRef\":\"icon-owl\""),
            after);
    }

    [Fact]
    public void AModelStartsAtTheSecondLevelAndCopiesAChildWithoutItsNulls()
    {
        Assert.Equal(ReadingLevel.LEVEL2, new ProfileModel().ReadingLevel);

        var model = new ProfileModel(FullChild(Clock));

        // The child's icon is null and arrives in the model as an empty string.
        Assert.Equal((KChildId, "", "Zoë", ReadingLevel.LEVEL3, "FF8800FF"), (model.ID, model.IconRef, model.Name, model.ReadingLevel, model.ColourPicked));
    }
}
