/*
 * Drives the desktop purchase store through a headless game and checks the answers, the saved
 * record and the sheet. Run builds a host and a store over the test's temporary folder, and
 * calling it again stands for a restart: only what was written to the folder carries over. Buy
 * goes through the runtime's store and collects each answer in _heard and its serial in _serials,
 * while _sheetSignal follows the sheet opening and closing. A test then ends the sheet by calling
 * Answer, by tapping, or through a store command, and usually steps a frame before reading what
 * was heard.
 */
using System.Text.Json.Nodes;
using TileOrchard.Engine;
using TileOrchard.Platform.Desktop;
using TileOrchard.Game.Progress;
using TileOrchard.Game.Shell.App;
using static TileOrchard.Game.Progress.Config;

namespace TileOrchard.Game.Tests.store;

/// <summary>
/// The desktop purchase store as the game meets it: the sheet over the game, every way it can end heard
/// exactly once, what was bought kept in the data folder, the forced outcome, and the store commands.
/// </summary>
public sealed class DesktopPurchaseStoreTests : IDisposable
{
    /// <summary>
    /// Ends in a slash so that a child's name can be appended, both for Find and for taps.
    /// </summary>
    private const string SHEET = "PurchaseStoreSheet/Sheet/Sheet/";

    /// <summary>
    /// Shared by every Run within one test, which is what lets purchases outlive a restart.
    /// </summary>
    private readonly TempFolder _dir = new();
    private HeadlessHost _host = null!;
    private DesktopPurchaseStore _store = null!;
    // What each caller heard, its serial aside (each confirmation has its own), and the serials themselves.
    private readonly List<PurchaseResult> _heard = new();
    /// <summary>
    /// Filled together with _heard, so the same index belongs to the same answer.
    /// </summary>
    private readonly List<string?> _serials = new();
    private readonly List<bool> _sheetSignal = new();

    /// <summary>
    /// xUnit creates a new instance for each test case, so each begins with its own folder, a
    /// running store and no forced outcome.
    /// </summary>
    public DesktopPurchaseStoreTests() => Run();

    public void Dispose()
    {
        // The store closes before the folder that holds its record is removed.
        _store.Dispose();
        _dir.Dispose();
    }

    /// <summary>A fresh game process over the same data folder.</summary>
    private void Run(string forced = "none")
    {
        // Null on the first call only. Later the old store is closed before a new one opens the
        // same folder.
        _store?.Dispose();
        _host = new HeadlessHost();
        var rt = _host.Runtime;
        rt.Scenes.Register("A", _ => rt.CreateObject("inA"));
        rt.Scenes.Register("B", _ => rt.CreateObject("inB"));
        rt.Scenes.LoadScene("A");
        var settings = new PurchaseStoreSettings { ForcedOutcome = forced, DataDirectory = _dir.Path };
        _store = new DesktopPurchaseStore(rt, settings, PackTable.Of(rt).StoreProducts());
        // Buy asks the runtime for its store, so this must be set before the first purchase.
        rt.PurchaseStore = _store;
        _store.SheetShownChanged += _sheetSignal.Add;
        _host.Frame();
    }

    private void Buy(IAP_ID id) => _host.Runtime.PurchaseStore.Purchase(id, r =>
    {
        // Clearing the serial lets record equality match an expected result built from just a
        // product and an outcome.
        _heard.Add(r with { Serial = null });
        _serials.Add(r.Serial);
    });

    [Fact]
    public void The_sheet_names_the_pack_its_contents_and_price_and_says_it_is_a_test_purchase()
    {
        Buy(IAP_ID.growth_bundle);
        var sheet = _store.Sheet;
        Assert.True(sheet.IsOpen);
        Assert.Equal("Growth Bundle", Label("Title"));
        Assert.Equal("$4.99", Label("Price"));
        Assert.Equal("Buy $4.99", Label("Buy/Label"));
        Assert.Equal(["x2,500 Coins", "x5 Undo", "x5 Hints", "x5 Shuffles"], sheet.Lines);
        Assert.Equal("TEST PURCHASE", Label("TestBanner/Label"));
        Assert.Contains("no money is charged", Label("NoCharge"));
        Assert.Equal([true], _sheetSignal);

        // The dimmed game behind takes every tap while the sheet is up.
        Assert.Equal("Backdrop", _host.UiHit(new System.Numerics.Vector2(540, 1800))?.Name);

        // Closes the first sheet; with it still open the next Buy would be answered Busy.
        _store.Answer(false);
        Buy(IAP_ID.removead);
        Assert.Equal(["No more ads"], _store.Sheet.Lines);
    }

    private string Label(string path) => _host.Runtime.Find(SHEET + path)!.GetComponent<Text>()!.Value;

    /// <summary>
    /// Each text must match a case in the switch below, since an unmatched one would do nothing to
    /// the sheet.
    /// </summary>
    public static TheoryData<string, PurchaseOutcome> Endings => new()
    {
        { "buy tapped twice", PurchaseOutcome.Success },
        { "buy clicked twice in one frame", PurchaseOutcome.Success },
        { "cancel tapped", PurchaseOutcome.Cancelled },
        { "esc", PurchaseOutcome.Cancelled },
        { "scene change", PurchaseOutcome.Interrupted },
        { "window closed", PurchaseOutcome.Interrupted },
    };

    [Theory]
    [MemberData(nameof(Endings))]
    public void However_the_sheet_ends_the_purchase_hears_exactly_one_answer(string ending, PurchaseOutcome outcome)
    {
        Buy(IAP_ID.coin_1000);
        // The sheet covers the game: play holds under it, as under the phone's store.
        Assert.Equal(["purchase sheet"], _host.Runtime.Pause.Holders);
        switch (ending)
        {
            case "buy tapped twice":
                // The point is looked up once, while the button is surely there; the second tap
                // then hits the same spot whatever the first one did to the sheet.
                var at = _host.UiScreenPoint(SHEET + "Buy");
                _host.TapScreen(at);
                _host.TapScreen(at);
                break;
            case "buy clicked twice in one frame":
                // No frame runs between the two clicks, so the second must be ignored without
                // waiting for the sheet to disappear.
                _store.Sheet.BuyButton.OnClick.Invoke();
                _store.Sheet.BuyButton.OnClick.Invoke();
                break;
            case "cancel tapped":
                _host.TapUi(SHEET + "Cancel");
                break;
            case "esc":
                _host.Runtime.Input.FeedKey(Key.Escape);
                break;
            case "scene change":
                _host.Runtime.Scenes.LoadScene("B");
                _host.Frame();
                Assert.Equal("B", _host.Runtime.Scenes.ActiveScene.Name);
                break;
            case "window closed":
                _store.Dispose();
                // No frame follows a closed window: the answer came at once.
                Assert.Equal([new PurchaseResult("coin_1000", outcome)], _heard);
                break;
        }
        // The extra frames give a wrongly repeated answer time to show up before the count is
        // checked.
        if (ending != "window closed") _host.Frames(5);

        Assert.Equal([new PurchaseResult("coin_1000", outcome)], _heard);
        Assert.False(_store.Sheet.IsOpen);
        Assert.Equal([true, false], _sheetSignal);
        Assert.False(_host.Runtime.Pause.IsPaused);
        // A product never bought has no entry, which reads as 0.
        Assert.Equal(outcome == PurchaseOutcome.Success ? 1 : 0, _store.BoughtCounts.GetValueOrDefault("coin_1000"));
    }

    [Fact]
    public void A_second_purchase_while_the_sheet_is_up_is_refused_and_leaves_the_first_one_open()
    {
        Buy(IAP_ID.coin_1000);
        Buy(IAP_ID.coin_2000);
        _host.Frame();
        Assert.Equal([new PurchaseResult("coin_2000", PurchaseOutcome.Busy)], _heard);
        // The title is still that of coin_1000, so the refused purchase did not replace the
        // sheet's product.
        Assert.Equal("Handful of Coins", _store.Sheet.Product!.Title);

        _host.TapUi(SHEET + "Buy");
        _host.Frame();
        Assert.Equal(new PurchaseResult("coin_1000", PurchaseOutcome.Success), _heard[^1]);
        Assert.NotNull(_serials[^1]);
    }

    [Fact]
    public void A_bought_one_time_pack_stays_bought_after_a_restart_and_is_not_sold_again()
    {
        Buy(IAP_ID.brenquist_starter_pack);
        _store.Answer(true);
        Buy(IAP_ID.coin_1000); // a consumable: counted, never owned
        _store.Answer(true);
        _host.Frame();
        Assert.True(_store.IsOwned(IAP_ID.brenquist_starter_pack));

        // The new store has seen no purchase, so what it reports as owned or counted comes from
        // the folder.
        Run();
        Assert.True(_host.Runtime.PurchaseStore.IsOwned(IAP_ID.brenquist_starter_pack));
        Assert.False(_host.Runtime.PurchaseStore.IsOwned(IAP_ID.coin_1000));
        Assert.Equal(1, _store.BoughtCounts["coin_1000"]);
        // Drops the two earlier successes so that the list holds only the answer to the repeat
        // purchase.
        _heard.Clear();
        Buy(IAP_ID.brenquist_starter_pack);
        Assert.False(_store.Sheet.IsOpen);
        _host.Frame();
        Assert.Equal([new PurchaseResult("brenquist_starter_pack", PurchaseOutcome.AlreadyOwned)], _heard);
    }

    [Fact]
    public void A_damaged_purchase_record_is_set_aside_and_the_store_starts_over()
    {
        // Closed before the file is overwritten. Run disposes this store a second time, which must
        // neither throw nor write the record again.
        _store.Dispose();
        var record = Path.Combine(_dir.Path, PurchaseStoreSettings.RecordFileName);
        // JSON cut off inside the array. Though removead can still be read in it, nothing is
        // salvaged, so the pack is not owned below.
        File.WriteAllText(record, "{ \"owned\": [\"removead\"");
        Run();

        Assert.Contains(_host.LogLines, l => l.Contains("purchases.json could not be read"));
        Assert.Single(Directory.GetFiles(_dir.Path, PurchaseStoreSettings.RecordFileName + ".damaged-*"));
        Assert.False(_store.IsOwned(IAP_ID.removead));
        Buy(IAP_ID.removead);
        _store.Answer(true);
        // Another restart shows that the record written after the damage can be read back.
        Run();
        Assert.True(_store.IsOwned(IAP_ID.removead));
    }

    [Theory]
    [InlineData("success", PurchaseOutcome.Success, true)]
    [InlineData("fail", PurchaseOutcome.Declined, false)]
    public void A_forced_outcome_answers_every_purchase_without_a_sheet(string forced, PurchaseOutcome outcome, bool owned)
    {
        // Replaces the store the constructor started, which had no forced outcome.
        Run(forced);
        Buy(IAP_ID.removead);
        Assert.False(_store.Sheet.IsOpen);
        // Even a known outcome is not delivered inside the Purchase call; it arrives with the next
        // frame.
        Assert.Empty(_heard);
        _host.Frame();
        Assert.Equal([new PurchaseResult("removead", outcome)], _heard);
        Assert.Empty(_sheetSignal);
        // Restarts without the forced outcome, so ownership can come only from the saved record.
        Run();
        Assert.Equal(owned, _store.IsOwned(IAP_ID.removead));
    }

    /// <summary>
    /// The first case has a known key with an unknown value, the second an unknown key; the message
    /// must name the key in both.
    /// </summary>
    [Theory]
    [InlineData("{ \"forcedOutcome\": \"maybe\" }", "forcedOutcome")]
    [InlineData("{ \"outcome\": \"success\" }", "outcome")]
    public void A_broken_store_setting_is_an_error_that_names_the_problem(string json, string named)
        => Assert.Contains(named, Assert.Throws<InvalidDataException>(() => PurchaseStoreSettings.Parse(json)).Message);

    [Fact]
    public void The_store_commands_start_a_purchase_and_answer_its_sheet()
    {
        StoreAutomation.Register(_host.Runtime);
        var output = new StringWriter();
        var session = new AutomationSession(_host.Runtime, output);
        JsonObject Ask(string line)
        {
            session.Execute(line, _host);
            // The writer keeps the output of all commands, so the last non-empty line is the reply
            // to this one. This relies on a reply being a single line.
            return JsonNode.Parse(output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries)[^1])!.AsObject();
        }

        Assert.Equal("no purchase sheet is open", (string?)Ask("store buy")["error"]);
        Assert.Contains("no pack gems", (string?)Ask("store start gems")["error"]);
        // Enum parsing in .NET accepts digits as a value, so a bare number has to be refused as a
        // pack name too.
        Assert.Contains("no pack 3", (string?)Ask("store start 3")["error"]);
        // A name of any length is repeated at most 120 characters long.
        var huge = Ask("store start " + new string('x', 100_000));
        // The limit of 400 leaves room for the message around the name; the next two checks pin
        // the cut at exactly 120 characters followed by dots.
        Assert.InRange(((string)huge["error"]!).Length, 1, 400);
        Assert.Contains(new string('x', 120) + "...", (string)huge["error"]!);
        Assert.DoesNotContain(new string('x', 121), (string)huge["error"]!);

        var started = Ask("store start removead_and_combo10");
        Assert.True((bool)started["sheet"]!);
        Assert.Equal("removead_and_combo10", (string?)started["open"]);
        // The outcome stays null while the sheet waits for an answer.
        Assert.Null(started["outcome"]);
        // The refused start leaves the first sheet open, and that is the one "store buy" answers
        // next.
        Assert.Equal("Busy", (string?)Ask("store start coin_1000")["outcome"]);

        var bought = Ask("store buy");
        Assert.Equal(("removead_and_combo10", "Success", true, false),
            ((string?)bought["product"], (string?)bought["outcome"], (bool)bought["owned"]!, (bool)bought["sheet"]!));
        Assert.Equal(["removead_and_combo10"], Ask("store")["owned"]!.AsArray().Select(n => (string?)n));

        Ask("store start coin_5000");
        Assert.Equal("Cancelled", (string?)Ask("store cancel")["outcome"]);
    }

    [Fact]
    public void A_confirmed_purchase_is_handed_out_again_at_every_start_until_the_game_acknowledges_it()
    {
        Buy(IAP_ID.coin_1000);
        _store.Answer(true);
        _host.Frame();
        var serial = _serials.Single()!;
        Assert.Contains("\"unfinished\"", File.ReadAllText(_dir.File(PurchaseStoreSettings.RecordFileName)));

        // Two restarts, because a store that dropped the purchase after handing it out once would
        // still pass with one.
        for (int run = 0; run < 2; run++)
        {
            Run();
            Assert.Equal([new UnfinishedPurchase(serial, "coin_1000")], _store.Unfinished);
        }
        // The serial from the first run still identifies the purchase here. Acknowledging removes
        // it from the unfinished list but leaves the bought count at 1.
        _store.Acknowledge(serial);
        Run();
        Assert.Empty(_store.Unfinished);
        Assert.Equal(1, _store.BoughtCounts["coin_1000"]);
    }

    [Fact]
    public void A_folder_where_the_purchases_file_belongs_is_set_aside_with_a_line_and_the_store_starts_over()
    {
        Buy(IAP_ID.removead);
        _store.Answer(true);
        _host.Frame();
        _store.Dispose();
        var file = _dir.File(PurchaseStoreSettings.RecordFileName);
        // A directory cannot be created where a file of that name exists, so the file goes first.
        File.Delete(file);
        Directory.CreateDirectory(file);

        Run();
        Assert.Contains(_host.LogLines, l => l.Contains("purchases.json is a folder"));
        // Looks for a directory, as the obstacle is moved aside whole under the damaged name.
        Assert.Single(Directory.GetDirectories(_dir.Path, PurchaseStoreSettings.RecordFileName + ".damaged-*"));
        Buy(IAP_ID.coin_1000);
        _store.Answer(true);
        _host.Frame();
        Assert.True(File.Exists(file)); // the next purchase is kept again
    }
}
