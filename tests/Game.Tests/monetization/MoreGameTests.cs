/*
 * Runs the game feed against a fake web table and checks what it fetches, when it reads the stored
 * lists and how it splits them. One test lets the MoreGame component run on simulated time; the
 * other hands parsed rows straight to the connector and looks at the preferences. The web slot and
 * the MoreGame lists are static, so the constructor sets them before each test.
 */
using Homestead.Game.Monetization;
using Homestead.Game.Platform;

namespace Homestead.Game.Tests.Monetization;

/// <summary>The feed's run: fetched on the first frame, the stored lists read a few seconds later.</summary>
public sealed class MoreGameTests : IDisposable
{
    private readonly GameRig _rig = new();
    private readonly FakeWeb _web = new();

    public MoreGameTests()
    {
        OutsideServices.Web = _web;
        // Static lists outlive a test; without this reset, results left by another one could
        // satisfy or break the checks below.
        MoreGame.MoreGameLinks = [];
        MoreGame.moreGameImage = [];
    }

    public void Dispose()
    {
        _rig.Dispose();
    }

    [Fact]
    public void FeedRun_FetchesAtOnce_ReadsTheStoredListsAfterTheLoadingTime_AndSplitsAtEveryComma()
    {
        var feed = _rig.Scene.Create("MoreGame");
        var connector = feed.Add<OrvoDataConnector>(c => { c.webServiceUrl = "http://feed.example/exec"; c.spreadsheetId = "id 1"; c.worksheetName = "Games&more"; c.password = "p=w"; });
        // Taken after the fields are set, because it doubles as the key of the fake answer.
        // Escaping keeps the values from breaking the query: the space becomes %20, & becomes %26
        // and = becomes %3D.
        string url = connector.RequestUrl();
        Assert.Equal("http://feed.example/exec?ssid=id%201&sheet=Games%26more&pass=p%3Dw&action=GetData", url);
        _web.Answers[url] = ("""[{"bundleIdentifier":"com.homestead.house","MoreGamesLink":"a,,b","moreGamesImageLink":"i1,i2,i3","Version":"1.0.0"}]""", null, null);
        _web.Answers["i2"] = ("", new Texture("i2", 2, 2), null);
        feed.Add<MoreGame>();
        _rig.Host.StepFrames(2);
        // Two frames ask for the feed alone; the image requests come with the later read.
        Assert.Equal([url], _web.Asked);
        Assert.Empty(MoreGame.MoreGameLinks);

        _rig.Host.AdvanceSeconds(8.1f);
        Assert.Equal(["a", "", "b"], MoreGame.MoreGameLinks);
        Assert.Equal(3, MoreGame.moreGameImage.Length);
        Assert.NotNull(MoreGame.moreGameImage[1]);
        Assert.Null(MoreGame.moreGameImage[0]); // i1 never answers: its entry stays empty
        Assert.Contains(_rig.Runtime.Log.Recent, l => l.Contains("ImageURL:i3"));
    }

    [Fact]
    public void RowWithoutALinkOrVersion_KeepsWhatIsStored()
    {
        _rig.Prefs.SetString("MoreGamesLinks", "old");
        _rig.Prefs.SetString("MoreGameImageLink", "old.png");
        _rig.Prefs.SetString("Version", "1.0.0");
        var c = _rig.Scene.Create("Feed").Add<OrvoDataConnector>();
        c.LoadDataContainer(OrvoDataConnector.ParseRows("""[{"MoreGamesLink":"new","Version":""}]""")!);
        // The first row has a link but no image link, so neither is replaced, while its empty
        // Version is stored over 1.0.0.
        Assert.Equal(("old", "old.png", ""), (_rig.Prefs.GetString("MoreGamesLinks"), _rig.Prefs.GetString("MoreGameImageLink"), _rig.Prefs.GetString("Version")));
        c.LoadDataContainer(OrvoDataConnector.ParseRows("""[{"MoreGamesLink":"n","moreGamesImageLink":"n.png"}]""")!);
        // Both links are present this time and replace the old pair; the row has no Version, so
        // the empty text from the first row remains.
        Assert.Equal(("n", "n.png", ""), (_rig.Prefs.GetString("MoreGamesLinks"), _rig.Prefs.GetString("MoreGameImageLink"), _rig.Prefs.GetString("Version")));
    }
}
