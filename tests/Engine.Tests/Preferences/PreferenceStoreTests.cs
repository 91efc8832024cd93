/*
 * Exercises PreferenceStore through its own calls, on a file in a temp folder or in memory. Tests
 * of persistence write through one store, dispose it, and read through a second one opened on the
 * same folder, so the values they check have come from the file and not from the first store's
 * memory. The frame tests also look at the file from a second store while the first still has
 * writes waiting. Warnings go to a log that belongs to the test object, and the tests of
 * wrong-type reads count its lines.
 */
using System.Globalization;

namespace Homestead.Engine.Tests.Preferences;

public sealed class PreferenceStoreTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, theory rows included, so folder and log
    /// start empty and Assert.Single on the log sees one case's lines.
    /// </summary>
    private readonly PreferenceTestFolder _folder = new();
    private readonly Log _log = new() { ToConsole = false };

    public void Dispose() => _folder.Dispose();

    /// <summary>
    /// Calls share one file: a second call is a reopen if the first store was disposed, or a second
    /// reader beside it if not.
    /// </summary>
    private PreferenceStore Open() => PreferenceStore.Open(_folder.DataDirectory, _log);

    [Fact]
    public void AllTypes_RoundTripExactly_AcrossCloseAndReopen()
    {
        int[] ints = [0, -1, int.MinValue, int.MaxValue];
        // Values such as 0.1f and 1f / 3f have no short exact decimal form, so storing them as
        // rounded text would lose bits.
        float[] floats = [0.1f, 1f / 3f, float.Epsilon, float.MaxValue, -float.MinValue, float.PositiveInfinity, float.NegativeInfinity, float.NaN];
        // The last string has a nul inside: code that took text as nul-terminated would cut it
        // after "break".
        string[] strings = ["", "plain", "ünïcødé 🏠", "'; DROP TABLE prefs; --", "line\nbreak\0nul"];

        using (var store = Open())
        {
            Assert.Equal(_folder.DbPath, store.FilePath);
            for (int i = 0; i < ints.Length; i++) store.SetInt($"int{i}", ints[i]);
            for (int i = 0; i < floats.Length; i++) store.SetFloat($"float{i}", floats[i]);
            for (int i = 0; i < strings.Length; i++) store.SetString($"string{i}", strings[i]);
            // keys are case-sensitive and any text, including SQL
            store.SetInt("Key", 1);
            store.SetInt("key", 2);
            store.SetString("it's a \"key\"; --", "v");
            // a key can change type
            store.SetInt("changes", 5);
            store.SetString("changes", "now text");
        }

        using var reopened = Open();
        for (int i = 0; i < ints.Length; i++) Assert.Equal(ints[i], reopened.GetInt($"int{i}"));
        // Bits are compared because NaN must come back with the same pattern, which equality of
        // float values would not show.
        for (int i = 0; i < floats.Length; i++)
            Assert.Equal(BitConverter.SingleToInt32Bits(floats[i]), BitConverter.SingleToInt32Bits(reopened.GetFloat($"float{i}")));
        for (int i = 0; i < strings.Length; i++) Assert.Equal(strings[i], reopened.GetString($"string{i}"));
        Assert.Equal(1, reopened.GetInt("Key"));
        Assert.Equal(2, reopened.GetInt("key"));
        Assert.Equal("v", reopened.GetString("it's a \"key\"; --"));
        Assert.Equal("now text", reopened.GetString("changes"));
        // The key now holds text, so the caller's -7 comes back and not the earlier 5. This is the
        // one read of a wrong type here, so it must account for the single log line.
        Assert.Equal(-7, reopened.GetInt("changes", -7));
        Assert.StartsWith("WARN preferences: 'changes' holds a String", Assert.Single(_log.Recent));
    }

    [Theory]
    [InlineData("i", PreferenceType.Float)]
    [InlineData("i", PreferenceType.String)]
    [InlineData("f", PreferenceType.Int)]
    [InlineData("f", PreferenceType.String)]
    [InlineData("s", PreferenceType.Int)]
    [InlineData("s", PreferenceType.Float)]
    [InlineData("missing", PreferenceType.Int)]
    [InlineData("missing", PreferenceType.Float)]
    [InlineData("missing", PreferenceType.String)]
    [InlineData("I", PreferenceType.Int)]
    public void Read_OfWrongTypeOrMissingKey_GivesTheDefault_AWrongTypeLoggedOncePerKey(string key, PreferenceType readAs)
    {
        using var store = PreferenceStore.InMemory(_log);
        store.SetInt("i", 5);
        store.SetFloat("f", 2.5f);
        // text that looks like a number is still text
        store.SetString("s", "7");

        // Each case reads twice, with a default and without one, which also pins the built-in
        // defaults 0, 0f and "". The defaults passed in differ from the stored values, so a silent
        // conversion, such as "7" read as 7 or 2.5 as 2, would fail.
        switch (readAs)
        {
            case PreferenceType.Int:
                Assert.Equal(-42, store.GetInt(key, -42));
                Assert.Equal(0, store.GetInt(key));
                break;
            case PreferenceType.Float:
                Assert.Equal(-4.5f, store.GetFloat(key, -4.5f));
                Assert.Equal(0f, store.GetFloat(key));
                break;
            default:
                Assert.Equal("fallback", store.GetString(key, "fallback"));
                Assert.Equal("", store.GetString(key));
                break;
        }
        // read twice above, as game code reads every frame: one line, naming the key
        if (store.HasKey(key)) Assert.StartsWith($"WARN preferences: '{key}' holds ", Assert.Single(_log.Recent));
        else Assert.Empty(_log.Recent);
    }

    [Fact]
    public void DeleteKey_AndHasKey_PersistAcrossReopen()
    {
        using (var store = Open())
        {
            store.SetInt("keep", 1);
            store.SetFloat("drop", 1f);
            Assert.True(store.HasKey("drop"));
            store.DeleteKey("drop");
            // Deleting a key that was never set must pass quietly.
            store.DeleteKey("never-there");
            Assert.False(store.HasKey("drop"));
            Assert.Equal(9f, store.GetFloat("drop", 9f));
        }

        using var reopened = Open();
        Assert.True(reopened.HasKey("keep"));
        Assert.False(reopened.HasKey("drop"));
        // Differs from the stored "keep" only in case, so it must not be found.
        Assert.False(reopened.HasKey("Keep"));
    }

    [Fact]
    public void DeleteAll_ThenReopen_IsEmpty()
    {
        using (var store = Open())
        {
            store.SetInt("a", 1);
            store.SetString("b", "x");
            store.DeleteAll();
            // Checked before closing for the store's own view, and again after reopening for what
            // the file holds.
            Assert.Empty(store.Entries());
        }

        using var reopened = Open();
        Assert.Empty(reopened.Entries());
    }

    [Fact]
    public void Entries_AreSortedOrdinally_WithInvariantText()
    {
        var saved = CultureInfo.CurrentCulture;
        // German writes 1.5 as "1,5", so entry text formatted with the current culture would fail
        // the comparison below.
        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("de-DE");
        try
        {
            using var store = PreferenceStore.InMemory();
            store.SetString("b", "bee");
            store.SetFloat("a", 1.5f);
            store.SetInt("B", -3);
            store.SetFloat("aa", 0.1f);
            store.SetInt("_", 0);

            // Ordinal order goes by character code: 'B' (66), '_' (95), 'a' (97), then "aa" after
            // its own prefix "a". A sort by language rules would put "a" ahead of "B".
            Assert.Equal(
                [("B", PreferenceType.Int, "-3"), ("_", PreferenceType.Int, "0"), ("a", PreferenceType.Float, "1.5"),
                 ("aa", PreferenceType.Float, "0.1"), ("b", PreferenceType.String, "bee")],
                store.Entries());
        }
        finally
        {
            // Restored even when an assertion throws, so that code running later on this thread
            // doesn't inherit German formatting.
            CultureInfo.CurrentCulture = saved;
        }
    }

    [Fact]
    public void FrameWrites_AreReadableAtOnce_ButReachTheFileOnlyAtEndFrame()
    {
        using var store = Open();
        store.SetInt("outside", 1);
        // Outside a frame a write does not wait, so nothing is pending and the second store below
        // can read "outside" from the file.
        Assert.Equal(0, store.PendingWrites);

        store.BeginFrame();
        Assert.True(store.InFrame);
        store.SetInt("score", 1);
        store.SetInt("score", 2);
        store.SetInt("score", 3);
        store.SetString("name", "x");
        store.DeleteKey("outside");

        Assert.Equal(3, store.GetInt("score"));
        Assert.False(store.HasKey("outside"));
        // Five calls leave three pending writes, as they are counted per key: "score" once with
        // its last value, "name", and the delete of "outside".
        Assert.Equal(3, store.PendingWrites);
        // Opened in mid-frame, this store sees the file as it was before BeginFrame: "outside" is
        // still there and the new keys are not.
        using (var other = Open())
        {
            Assert.Equal(1, other.GetInt("outside"));
            Assert.False(other.HasKey("score"));
            Assert.False(other.HasKey("name"));
        }

        store.EndFrame();
        Assert.False(store.InFrame);
        Assert.Equal(0, store.PendingWrites);
        using (var other = Open())
        {
            Assert.Equal(3, other.GetInt("score"));
            Assert.Equal("x", other.GetString("name"));
            Assert.False(other.HasKey("outside"));
        }
    }

    [Fact]
    public void FrameWrites_KeepTheirOrder_AroundDeleteAll()
    {
        using (var store = Open())
        {
            store.SetInt("old", 1);

            store.BeginFrame();
            store.SetInt("wiped", 1);
            // Must remove both "old", already in the file, and "wiped", still waiting in this
            // frame, yet leave alone what is set after it.
            store.DeleteAll();
            store.SetInt("after", 2);
            store.SetInt("gone", 3);
            // The last call for a key wins: "gone" is set and then deleted, so it stays away,
            // while "back" is deleted and then set, so it ends as 4.
            store.DeleteKey("gone");
            store.DeleteKey("back");
            store.SetInt("back", 4);
            store.EndFrame();

            store.BeginFrame();
            store.SetInt("quit", 5);
            // Flush empties the queue without closing the frame, so the next write waits again.
            store.Flush();
            Assert.True(store.InFrame);
            Assert.Equal(0, store.PendingWrites);
            // No EndFrame or Flush follows, so only the dispose at the end of this block can bring
            // the value to the file.
            store.SetInt("unsaved-at-dispose", 6);
        }

        using var reopened = Open();
        Assert.Equal(
            [("after", PreferenceType.Int, "2"), ("back", PreferenceType.Int, "4"), ("quit", PreferenceType.Int, "5"),
             ("unsaved-at-dispose", PreferenceType.Int, "6")],
            reopened.Entries());
    }

    [Fact]
    public void InMemoryStore_HasNoFile_AndStillFollowsFrames()
    {
        using var store = PreferenceStore.InMemory();
        Assert.Null(store.FilePath);
        store.BeginFrame();
        store.SetInt("a", 1);
        Assert.Equal(1, store.PendingWrites);
        store.EndFrame();
        Assert.Equal(0, store.PendingWrites);
        Assert.Equal(1, store.GetInt("a"));
    }
}
