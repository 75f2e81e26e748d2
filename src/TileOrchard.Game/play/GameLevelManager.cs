/*
 * Builds a level's board from its floor grids, then follows each taken tile through the bar to a
 * triple, a loss or a win. Start makes the places and waits first, then runs the build as a chain
 * in which ReadDataTileMap, GenerateItemData, FloorGenerateItemTileDatas and SetStartLevelGaME
 * each call the next. In play, AddItemSlot puts a tile on the bar, and SetMoveItemSlot_Finished
 * looks for its triple and starts the win or the loss check. listItemSlots keeps the places from
 * left to right, listCheckUndo_ItemTileSlots in the order of the takes. Delayed steps read this
 * state when they run, not when they are started.
 */
using System.Globalization;
using System.Numerics;
using TileOrchard.Engine;
using TileOrchard.Game.Play.Effects;
using TileOrchard.Game.Progress;
using TileOrchard.Game.Sdk;
using TileOrchard.Game.Shell.Audio;
using TileOrchard.Game.Shell.Ui;
using static TileOrchard.Game.Progress.Config;

namespace TileOrchard.Game.Play;

/// <summary>
/// The board builder and rules of one level: turns the level's floor grids into tiles with items dealt
/// in triples, lets the floors fly in, runs the seven-place bar (insertion, triples, loss, win) and tells
/// the play controller when play can begin.
/// </summary>
public sealed partial class GameLevelManager : Component
{
    public static GameLevelManager? instance;

    // Set by the level template.
    public ConfigLevelGame configLevelGame = new();
    public List<ItemData> listItemDataOnMaps = new();
    public string itemTilePrefab = BoardTemplates.ItemTile;
    public GameObject tileMapGroup = null!;
    public List<FloorGrid> listTileMaps = new();
    public List<Transform> listFloors = new();
    public SpriteRenderer slotBG = null!;
    public string itemTileSlotPrefab = BoardTemplates.ItemTileSlot;
    public Transform slotParentTranform = null!;
    public GameObject? handGuild;

    // Kept while the level runs.
    public List<ItemTileData> listItemTileDatas = new();
    public Vector3 posSlotBG;
    /// <summary>
    /// Highest floor whose arrival sound has played; -1 stands for none, so floor 0 still passes
    /// the test in FloorSoundStep.
    /// </summary>
    public int indexMoveBoardStart = -1;
    // Both hold at most the bar's places; made at that size, the first takes grow nothing.
    public List<ItemTileSlot> listItemSlots = new(ItemTileSlot.CAPACITY);
    public List<ItemTileSlot> listCheckUndo_ItemTileSlots = new(ItemTileSlot.CAPACITY);
    public List<ItemTile> listShuffle_ItemTiles = new();
    public List<ItemTile> listSuggest_ItemTiles = new();
    public ItemTileMap dicItemTiles = new();
    public ItemTileMap dicItemTiles_ALL = new();
    /// <summary>
    /// In the order the hand visits them: it points at the first entry, SetNextTut1 removes the
    /// taken tile, and an empty list ends the tutorial.
    /// </summary>
    public List<ItemTile> listItemTile_Tutorials = new();

    /// <summary>Every tile created for this board, in creation order.</summary>
    public List<ItemTile> AllTiles { get; } = new();

    /// <summary>The board node that carries the level's scale and position.</summary>
    public Transform board = null!;

    private readonly List<ItemTileCheckCollision> _landed = new();
    private int _landedFrame = -1;

    /// <summary>Probes of tiles that came back to the board in this frame, before physics has seen them.</summary>
    internal List<ItemTileCheckCollision> ProbesLandedThisFrame()
    {
        // The list is emptied lazily, by the first call in a new frame. The same list object is
        // handed out each time, so a caller may add to it but must not keep it for a later frame.
        if (_landedFrame != Runtime.Time.FrameCount)
        {
            _landed.Clear();
            _landedFrame = Runtime.Time.FrameCount;
        }
        return _landed;
    }

    private static string Now(EngineRuntime rt) => rt.Time.RealtimeSinceStartup.ToString(CultureInfo.InvariantCulture);

    protected override void Awake() => instance = this;

    protected override void OnDestroy()
    {
        // Clears the field only if it still points here: when a new board has already set it in
        // Awake, the old board's end must not wipe it.
        if (instance == this) instance = null;
    }

    protected override void Start()
    {
        // The log line reports TileSpecCount as this call's result, and GenerateItemData reads the
        // same value further down the chain, so keep the call ahead of ReadDataTileMap.
        AndroidInvoker.Instance.GetCurrentFragments();
        Runtime.Log.Write(string.Format(CultureInfo.InvariantCulture, "[{0}]GameLevelManager:GetCurrentFragments() = {1}", Now(Runtime), GameData.TileSpecCount.Value));
        slotBG.GameObject.SetActive(false);
        // Lifts the bar to the tutorial's layer; SetNextTut1 and HideTut1ByWithdraw put it back on
        // SLOT_BG_LAYER. The condition is the one FloorGenerateItemTileDatas uses to mark the
        // tutorial tiles, and the two have to agree.
        if (Config.CheckTutorial_1() && !AttachPlayController.WithdrawGuideDue) slotBG.SortingLayerName = "TutUI";
        MakePlaces();
        hoverScales = HoverScaling.Lease(this, 2);
        _gameOverChecks = GameOverChecks();
        _layOutAfterTriple = new WaitLease(this, 0.3f, ResetAllPlaces).Ready(1);
        _winChecks = new WaitLease(this, 0.1f, CheckWin).Ready(1);
        // Made once and paused straight away, so that nothing runs yet and AddItemSlot only has to
        // restart it.
        _layOutPlaces = Runtime.Tweens.DelayedCall(0.01f, ResetAllPlaces).SetLink(this).SetAutoKill(false);
        _layOutPlaces.Pause();
        InitListMoveType();
        ReadDataTileMap();
        ShowSlotBG();
    }

    public void InitSlotPosition(Vector3 pos)
    {
        posSlotBG = pos;
        // Moves the bar's parent, not the bar itself, because ShowSlotBG animates the bar's local
        // Y to 0 and so ends at this height. Only pos.Y reaches the anchor; the full vector is
        // kept in posSlotBG.
        var anchor = slotBG.Transform.Parent ?? slotBG.Transform;
        anchor.Position = new Vector3(0, pos.Y, 0);
    }

    public void InitListMoveType()
    {
        // Draws the four sides in random order without repeats and deals them to the floors in
        // turn. With six floors, floors 4 and 5 get the sides of floors 0 and 1, so neighbouring
        // floors differ in side. The list is static and has to be cleared of the last board's
        // entries.
        Config.listStartMoveType.Clear();
        var pool = new List<START_MOVE_TYPE> { START_MOVE_TYPE.TOP, START_MOVE_TYPE.BOTTOM, START_MOVE_TYPE.RIGHT, START_MOVE_TYPE.LEFT };
        var order = new List<START_MOVE_TYPE>();
        for (int i = 0; i < 4; i++)
        {
            int k = Runtime.Random.Range(0, pool.Count);
            order.Add(pool[k]);
            pool.RemoveAt(k);
        }
        for (int i = 0; i < listTileMaps.Count; i++) Config.listStartMoveType.Add(order[i % 4]);
    }

    /// <summary>The first level's three extra tiles of one item (the tutorial's triple): their floor and cells.</summary>
    public const int FIRST_LEVEL_TRIPLE_FLOOR = 1;
    /// <summary>
    /// The order matters: the tiles are created in it, so the hand goes from x = 0 to -1 to -2.
    /// </summary>
    public static readonly (int x, int y)[] FirstLevelTriple = { (0, 0), (-1, 0), (-2, 0) };

    public void ReadDataTileMap()
    {
        listItemTileDatas.Clear();
        // Runs on across the floors and is raised before use, so the map indexes start at 1 and
        // are unique among the grid tiles. yMax and xMax are exclusive.
        int counter = 0;
        for (int i = 0; i < listTileMaps.Count; i++)
        {
            var grid = listTileMaps[i];
            for (int y = grid.yMin; y < grid.yMax; y++)
                for (int x = grid.xMin; x < grid.xMax; x++)
                    if (grid.HasTile(x, y)) listItemTileDatas.Add(new ItemTileData(i, ++counter, (x, y)));
        }
        var gpm = GamePlayManager.instance;
        // Only in a play test: a board with a column of more than 8 cells goes back to scale 1 and
        // is lowered by half a unit.
        if (gpm != null && gpm.isPlayTest && TallestColumn() > 8)
        {
            board.LocalScale = Vector3.One;
            board.LocalPosition = new Vector3(0, -0.5f, 0);
            InitSlotPosition(new Vector3(posSlotBG.X, posSlotBG.Y, 0));
        }
        tileMapGroup.SetActive(false);
        GenerateItemData();
    }

    private int TallestColumn()
    {
        // Lowest and highest filled y for each x, taken over all floors together. Gaps count
        // towards the height: a column with tiles only at y = -3 and y = 5 measures 5 - (-3) + 1 =
        // 9. Without tiles the result is 0.
        var lo = new Dictionary<int, int>();
        var hi = new Dictionary<int, int>();
        foreach (var grid in listTileMaps)
            for (int y = grid.yMin; y < grid.yMax; y++)
                for (int x = grid.xMin; x < grid.xMax; x++)
                {
                    if (!grid.HasTile(x, y)) continue;
                    lo[x] = lo.TryGetValue(x, out var l) ? Math.Min(l, y) : y;
                    hi[x] = hi.TryGetValue(x, out var h) ? Math.Max(h, y) : y;
                }
        int best = 0;
        foreach (var (x, l) in lo) best = Math.Max(best, hi[x] - l + 1);
        return best;
    }

    public void GenerateItemData()
    {
        Runtime.Log.Write($"[{Now(Runtime)}]生成方块");
        int n = listItemTileDatas.Count;
        // Tested before the first level's extra triple is added. On a bad count the chain ends
        // here: no tile is created and SetStartLevelGaME is not reached.
        if (n % 3 != 0)
        {
            Runtime.Log.Error("方块总数必须是3的倍数！当前生成的方块数量是:" + n.ToString(CultureInfo.InvariantCulture));
            return;
        }
        // Shuffles a copy, since listItemDataOnMaps is drawn from again for the first level's
        // triple.
        var copy = new List<ItemData>(listItemDataOnMaps);
        var perm = new List<ItemData>();
        while (copy.Count > 0)
        {
            int k = Runtime.Random.Range(0, copy.Count);
            perm.Add(copy[k]);
            copy.RemoveAt(k);
        }
        // Counts triples, not tiles. With n = 36 and s = 2, t is 10: eight kinds in perm give one
        // triple each, the first two kinds a second one, and the special item fills the last 6 of
        // the 36 places.
        int s = GameData.TileSpecCount.Value;
        int t = n / 3 - s;
        var pool = new List<ItemData>();
        for (int i = 0; i < t && perm.Count > 0; i++)
            for (int r = 0; r < 3; r++) pool.Add(perm[i % perm.Count]);
        for (int i = 0; i < s; i++)
        {
            var spec = new ItemData { itemType = ITEM_TYPE.ITEM_SPEC };
            pool.Add(spec); pool.Add(spec); pool.Add(spec);
        }
        foreach (var rec in listItemTileDatas)
        {
            // The pool runs out early when there are no ordinary items to deal. The records left
            // over keep a null item, and FloorGenerateItemTileDatas skips them.
            if (pool.Count == 0) break;
            int k = Runtime.Random.Range(0, pool.Count);
            rec.itemData = pool[k];
            pool.RemoveAt(k);
        }
        // These three records must stay at the end of the list, because FloorGenerateItemTileDatas
        // recognises the tutorial tiles by being the last three. Their indexes are 100 to 102. The
        // tutorial list is emptied here, before the new tiles are added to it.
        if (GamePlayManager.instance?.level == 1 && listItemDataOnMaps.Count > 0)
        {
            var item = listItemDataOnMaps[Runtime.Random.Range(0, listItemDataOnMaps.Count)];
            for (int i = 0; i < FirstLevelTriple.Length; i++)
                listItemTileDatas.Add(new ItemTileData(FIRST_LEVEL_TRIPLE_FLOOR, 100 + i, FirstLevelTriple[i]) { itemData = item });
            listItemTile_Tutorials.Clear();
        }
        FloorGenerateItemTileDatas();
    }

    public void FloorGenerateItemTileDatas()
    {
        int total = listItemTileDatas.Count;
        bool tutorial = Config.CheckTutorial_1() && !AttachPlayController.WithdrawGuideDue;
        for (int j = 0; j < total; j++)
        {
            var rec = listItemTileDatas[j];
            // Skips records without an item and those on a floor the level doesn't have; j still
            // advances, so tile indexes and names match positions in listItemTileDatas.
            if (rec.itemData == null || rec.floorIndex >= listFloors.Count) continue;
            var go = Runtime.Templates.Instantiate(itemTilePrefab, listFloors[rec.floorIndex]);
            if (go == null) return;
            var tile = go.GetComponent<ItemTile>()!;
            tile.InitTile(j, rec.indexOnMap, rec.floorIndex, rec.posTile, rec.itemData, listFloors.Count - 1);
            // One lease shared by all tiles of the board, created with the first tile.
            tile.uncoverWaits = uncoverWaits ??= ItemTile.UncoverWaits(this, UNCOVER_WAITS);
            go.Name = j.ToString(CultureInfo.InvariantCulture);
            AllTiles.Add(tile);
            FloorSoundStep(rec.floorIndex);
            if (tutorial && j >= total - 3)
            {
                listItemTile_Tutorials.Add(tile);
                tile.SetItemTileTut();
            }
        }
        SetStartLevelGaME();
    }

    private void FloorSoundStep(int floor)
    {
        // Called for each tile, so a floor starts as many timers as it has tiles; the first to
        // fire records the floor and plays the sound, and the rest return. Floor 2 sounds after 2
        // * 0.2 + 0.18 = 0.58 s.
        Timers.After(this, floor * 0.2f + 0.18f, () =>
        {
            if (indexMoveBoardStart >= floor) return;
            indexMoveBoardStart = floor;
            SoundManager.instance?.PlaySound_ShowBoard();
        });
    }

    public void SetStartLevelGaME()
    {
        // The wait grows with the floors: four of them give 4 * 0.04 + 1.05 = 1.21 s before play
        // begins.
        Timers.After(this, listFloors.Count * 0.04f + 1.05f, () => GamePlayManager.instance?.SetStartPlayingGame());
    }

    public void ShowSlotBG()
    {
        var t = slotBG.Transform;
        // Starts 5 units below its resting place while still hidden, then is shown and slides up
        // after half a second.
        t.LocalPosition = new Vector3(t.LocalPosition.X, -5f, t.LocalPosition.Z);
        Timers.After(this, 0.5f, () =>
        {
            slotBG.GameObject.SetActive(true);
            t.LocalMoveYTo(0f, 0.5f).SetEase(Ease.OutQuart).SetLink(this);
        });
    }

    // ----- the bar -----

    public bool IsItemTileMoveToSlot() => listItemSlots.Count < ItemTileSlot.CAPACITY;

    public int FindIndexAddItemTileSlot(ItemTile tile)
    {
        // Searches from the right so that equal items stay side by side: on a bar of A A B, a new
        // A gets index 2 and B moves on to 3. An item not yet on the bar goes to the end.
        for (int i = listItemSlots.Count - 1; i >= 0; i--)
            if (listItemSlots[i].itemTile.itemData.itemType == tile.itemData.itemType) return i + 1;
        return listItemSlots.Count;
    }

    private Sequence? _layOutPlaces;
    private WaitLease? _gameOverChecks, _layOutAfterTriple, _winChecks, _wins;
    private Action? _startWinCheck;
    // The landing's triple, looked for at every landing.
    private readonly List<ItemTileSlot> _triple = new(3);

    public void AddItemSlot(ItemTile tile)
    {
        // On a full bar the tile is left where it is and no list changes.
        if (listItemSlots.Count <= ItemTileSlot.CAPACITY - 1)
        {
            int i = FindIndexAddItemTileSlot(tile);
            var place = TakePlace();
            place.Transform.LocalPosition = ItemTileSlot.PlacePosition(i);
            // Keeps the world position, so the tile stays where it is seen and can move to its
            // place from there. Leaving its floor node also matters for CheckGameFinished, which
            // counts the floors' children.
            tile.Transform.SetParent(place.Transform, worldPositionStays: true);
            place.Carry(tile);
            tile.SetMoveToSlot(i, place);
            listCheckUndo_ItemTileSlots.Add(place);
            listItemSlots.Insert(i, place);
            // One kept wait for every take: the layout is of the bar as it is when it runs.
            if (_layOutPlaces?.Restart() != true)
                _layOutPlaces = Runtime.Tweens.DelayedCall(0.01f, ResetAllPlaces).SetLink(this).SetAutoKill(false);
        }
        if (Config.CheckTutorial_2() && !AttachPlayController.WithdrawGuideDue) GamePlayManager.instance?.ShowTut2();
    }

    internal KeptLease<HoverScaling, Component>? hoverScales;

    // The waits the tiles take when their last cover goes: a take uncovers up to four, a shuffle or an undo more,
    // and the waits grow to what was needed once.
    private const int UNCOVER_WAITS = 8;
    internal WaitLease? uncoverWaits;

    // The bar's places not carrying a tile; all seven are made with the board.
    private readonly List<ItemTileSlot> _freePlaces = new(ItemTileSlot.CAPACITY);

    private void MakePlaces()
    {
        for (int k = 0; k < ItemTileSlot.CAPACITY; k++)
        {
            var place = NewPlace();
            // Stops at the first place that can't be made; TakePlace tries again when one is
            // needed.
            if (place == null) return;
            place.Prepare();
            _freePlaces.Add(place);
        }
    }

    private ItemTileSlot? NewPlace() =>
        Runtime.Templates.Instantiate(itemTileSlotPrefab, slotParentTranform)?.GetComponent<ItemTileSlot>();

    private ItemTileSlot TakePlace()
    {
        while (_freePlaces.Count > 0)
        {
            var place = _freePlaces[^1];
            _freePlaces.RemoveAt(_freePlaces.Count - 1);
            // Destroyed places are dropped from the list on the way; when none is left, a new one
            // is made.
            if (!place.IsDestroyed) return place;
        }
        return NewPlace()!;
    }

    /// <summary>Gives a place that no longer carries a tile back to the bar (it has left the bar's lists).</summary>
    internal void ReleasePlace(ItemTileSlot place)
    {
        place.Release();
        if (place.IsDestroyed) return;
        // A place listed twice would be handed to two tiles at once, so a repeated release adds
        // nothing.
        foreach (var free in _freePlaces) if (ReferenceEquals(free, place)) return;
        _freePlaces.Add(place);
    }

    private void ResetAllPlaces()
    {
        // Gives each place the index it has now, which closes gaps after a triple and makes room
        // after an insertion. Running it more than once does no harm.
        for (int k = 0; k < listItemSlots.Count; k++) listItemSlots[k].ResetPosSlot(k);
    }

    public void SetMoveItemSlot_Finished(ItemTile tile)
    {
        // Places enter listItemSlots at the take, so tiles still on their way count towards the
        // triple as well. The result is the shared _triple list, valid until the next landing.
        var triple = FindMatch3_ItemTile_Slots(tile, _triple);
        if (triple.Count < 3)
        {
            StartGameOverCheck();
            return;
        }
        PlayFeedback.instance?.Triple(triple[1].Transform.Position, tile.itemData.itemType);
        foreach (var place in triple)
        {
            // Both lists let go of the place before it plays its clearing, so a later layout,
            // match or loss check no longer sees it.
            listItemSlots.Remove(place);
            listCheckUndo_ItemTileSlots.Remove(place);
            place.SetItemSlot_Match3();
        }
        (_layOutAfterTriple ??= new WaitLease(this, 0.3f, ResetAllPlaces)).Start();
        SoundManager.instance?.PlaySound_FreeBlock();
        GamePlayManager.instance?.starGroup?.AddScore();
        // Every cleared triple drops one deposit into the piggy bank.
        AddPiggyBank_Coin();
        if (tile.itemData.itemType == ITEM_TYPE.ITEM_SPEC)
        {
            // One per triple, in the same unit GenerateItemData uses when it deals the special
            // triples.
            GameData.TileSpecCount.Value -= 1;
            AndroidInvoker.Instance.UploadLog(GameEventEnum.SPECIAL_COLLECT);
            AttachPlayController.Instance?.OnFragmentsGet(1, null);
        }
        // With the overlay present, the win check is handed to its popup as a callback; without
        // it, the check starts at once.
        if (AttachPlayController.Instance is { } overlay) overlay.OpenInspirePopup(_startWinCheck ??= StartWinCheck); else StartWinCheck();
    }

    /// <summary>
    /// Returns a list of its own, which the caller may keep.
    /// </summary>
    public List<ItemTileSlot> FindMatch3_ItemTile_Slots(ItemTile tile) => FindMatch3_ItemTile_Slots(tile, new List<ItemTileSlot>(3));

    /// <summary>The same, filling <paramref name="found"/> (emptied first).</summary>
    public List<ItemTileSlot> FindMatch3_ItemTile_Slots(ItemTile tile, List<ItemTileSlot> found)
    {
        found.Clear();
        foreach (var place in listItemSlots)
        {
            if (place.itemTile.itemData.itemType != tile.itemData.itemType) continue;
            found.Add(place);
            // Takes the three leftmost matches; a fourth equal tile stays on the bar.
            if (found.Count == 3) break;
        }
        return found;
    }

    public int CountItemTileSlot_Have_ItemData(ItemData item)
    {
        int n = 0;
        // Compares the object, not the item type: GenerateItemData gives the three records of a
        // triple the same ItemData.
        foreach (var place in listItemSlots) if (ReferenceEquals(place.itemTile.itemData, item)) n++;
        return n;
    }

    private void StartGameOverCheck()
    {
        // The sound comes as soon as the bar is full, but the loss is decided 1.2 s later from the
        // bar as it is then, so a place freed meanwhile averts it.
        if (listItemSlots.Count >= ItemTileSlot.CAPACITY) SoundManager.instance?.PlaySound_NoMoreMove();
        // Every landing that makes no triple checks 1.2 s later; the waits are kept for the next landings.
        (_gameOverChecks ??= GameOverChecks()).Start();
    }

    // Two made with the board: landings come closer than 1.2 s apart.
    private WaitLease GameOverChecks() => new WaitLease(this, 1.2f, () =>
    {
        if (CheckGameOver()) GamePlayManager.instance?.SetGameLose();
    }).Ready(2);

    public bool CheckGameOver()
    {
        if (listItemSlots.Count < ItemTileSlot.CAPACITY) return false;
        // A full bar that holds three of one item is not lost yet, as that triple can still be
        // cleared.
        foreach (var place in listItemSlots)
            if (CountItemTileSlot_Have_ItemData(place.itemTile.itemData) == 3) return false;
        return true;
    }

    public bool CheckGameFinished()
    {
        // A tile leaves its floor node when it is taken, so empty floors mean that the whole board
        // has been taken. The bar itself is not looked at.
        foreach (var floor in listFloors) if (floor.ChildCount > 0) return false;
        return true;
    }

    // After a triple (and its popup): the board is looked at 0.1 s later, and a cleared one is won 0.1 s after
    // that. Both waits are kept, as triples come over and over.
    private void StartWinCheck() => (_winChecks ??= new WaitLease(this, 0.1f, CheckWin)).Start();

    private void CheckWin()
    {
        bool finished = CheckGameFinished();
        Runtime.Log.Write(finished ? "CheckGameFinished:True" : "CheckGameFinished:False");
        // Tiles are left, so nothing more happens until the next triple starts the check again.
        if (!finished) return;
        SoundManager.instance?.PlaySound_Clear();
        (_wins ??= new WaitLease(this, 0.1f, SetGameWin)).Start();
    }

    public void SetGameWin() => GamePlayManager.instance?.SetGameWin();
}
