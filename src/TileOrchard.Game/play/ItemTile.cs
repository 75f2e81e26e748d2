using System.Numerics;
using TileOrchard.Engine;
using TileOrchard.Game.Progress;
using TileOrchard.Game.Shell.Audio;
using TileOrchard.Game.Shell.Assets;
using static TileOrchard.Game.Progress.Config;
using static TileOrchard.Game.Progress.GameData;

namespace TileOrchard.Game.Play;

/// <summary>
/// One tile on the board: flies in, shows a shade while something higher covers it, reacts to the
/// pointer, flies to the bar when taken, pops when cleared, flies back on undo, flips on shuffle.
/// The node itself only moves; <see cref="objGroup"/> scales and turns in the animations.
/// </summary>
public sealed class ItemTile : Component, ITouchHandler2D, IPointerHand
{
    public static float TILE_SIZE = 1.2f;

    public SpriteRenderer bg = null!;
    public SpriteRenderer icon = null!;
    public SpriteRenderer shadow = null!;
    public Transform objGroup = null!;
    public ItemTileCheckCollision itemTileCheckCollision = null!;

    public int indexOnMap;
    public int indexShowTile;
    public int floorIndex;
    public (int x, int y) posTile;
    public ItemData itemData = null!;
    public float pZ;
    public TouchArea2D touchCollider2D = null!;
    public ITEMTILE_STATE itemTileState = ITEMTILE_STATE.START;
    public int maxFloorIndex;
    public float minAlpha = 0.2f;
    public float diffAlpha = 0.065f;
    public bool isCheckTouchCount;
    public bool isMouseDown;
    public Sequence? match_Sequence, moveUndo_Sequence, moveShuffle_Sequence;
    public bool isTileTutorial;

    private Tweener<Vector3>? _flyIn;
    private HoverScaling? _hoverScale;
    // The bar place that carries the tile (its flight, flip and pop are the place's).
    private ItemTileSlot? _place;
    // The wait before the tile can be touched after its last cover went, lent by the board's waits.
    private WaitLease.Wait? _uncover;
    internal WaitLease? uncoverWaits;

    /// <summary>How long a tile whose last cover has gone waits before it can be touched.</summary>
    public const float UNCOVER_SECONDS = 0.1f;

    /// <summary>
    /// The short waits before an uncovered tile can be touched, lent to the tiles that wait (the tile is the
    /// wait's holder) and free again when they end or a new cover stops them, instead of a timer made for
    /// every tile uncovered during play; they end with <paramref name="owner"/> (the board, or a lone tile).
    /// A wait lent to a tile that is destroyed meanwhile ends quietly.
    /// </summary>
    internal static WaitLease UncoverWaits(Component owner, int ready) =>
        new WaitLease(owner.Runtime, owner, s_uncovered, UNCOVER_SECONDS).Ready(ready);

    private static readonly Action<WaitLease.Wait> s_uncovered = static wait =>
    {
        var tile = wait.Holder as ItemTile;
        wait.Holder = null;
        if (tile != null && !tile.IsDestroyed) tile.Uncovered(wait);
    };

    /// <summary>Where the tile lies on its floor.</summary>
    public Vector3 CellPosition => new(TILE_SIZE * posTile.x, TILE_SIZE * posTile.y, pZ);

    protected override void Awake()
    {
        // The template leaves the touch area on, the probe off and the shade hidden.
        itemTileState = ITEMTILE_STATE.START;
    }

    public void InitTile(int indexShow, int indexOnMap, int floorIndex, (int x, int y) posTile, ItemData itemData, int maxFloorIndex)
    {
        indexShowTile = indexShow;
        this.indexOnMap = indexOnMap;
        this.floorIndex = floorIndex;
        this.posTile = posTile;
        this.itemData = itemData;
        this.maxFloorIndex = maxFloorIndex;
        pZ = 800 - indexOnMap;
        icon.Sprite = GameSprites.TileSprite(itemData.itemType);
        Transform.LocalPosition = CellPosition;
        SetOrderLayer_Floor();
        SetLayer_Floor();
        ShowTile();
    }

    public void ShowTile()
    {
        itemTileState = ITEMTILE_STATE.START_TO_FLOOR;
        var cell = CellPosition;
        var dir = floorIndex < Config.listStartMoveType.Count ? Config.listStartMoveType[floorIndex] : START_MOVE_TYPE.TOP;
        var start = dir switch
        {
            START_MOVE_TYPE.TOP => cell + new Vector3(0, 20, 0),
            START_MOVE_TYPE.BOTTOM => cell - new Vector3(0, 20, 0),
            START_MOVE_TYPE.LEFT => cell - new Vector3(12, 0, 0),
            _ => cell + new Vector3(12, 0, 0),
        };
        Transform.LocalPosition = new Vector3(start.X, start.Y, pZ);
        _flyIn = Transform.LocalMoveTo(cell, 1f).SetEase(Ease.InBack).SetDelay(floorIndex * 0.04f).SetLink(this)
            .OnComplete(() =>
            {
                itemTileState = ITEMTILE_STATE.FLOOR;
                itemTileCheckCollision.GameObject.SetActive(true);
            });
    }

    public void SetTouch_Avaiable(bool avaiable)
    {
        touchCollider2D.Enabled = avaiable;
        itemTileCheckCollision.Transform.LocalPosition = new Vector3(0, 0, 0.5f);
    }

    public bool GetTouch_Avaiable() => touchCollider2D.Enabled;

    public void SetShadow_Avaiable(bool avaiable) => shadow.GameObject.SetActive(avaiable);

    // ----- cover probe callbacks -----

    internal void OnCovered()
    {
        StopUncover();
        SetTouch_Avaiable(false);
        SetShadow_Avaiable(true);
    }

    internal void StartUncover()
    {
        // The wait does not look at the count again; a cover that arrives meanwhile cancels it. A tile off any
        // board waits on waits of its own.
        StopUncover();
        _uncover = (uncoverWaits ??= UncoverWaits(this, 0)).Start();
        _uncover.Holder = this;
    }

    /// <summary>The end of the wait <see cref="StartUncover"/> began.</summary>
    internal void Uncovered(WaitLease.Wait wait)
    {
        if (_uncover != wait) return;
        _uncover = null;
        SetTouch_Avaiable(true);
        SetShadow_Avaiable(false);
    }

    private void StopUncover()
    {
        if (_uncover is { } wait && wait.Holder == this)
        {
            WaitLease.Stop(wait);
            wait.Holder = null;
        }
        _uncover = null;
    }

    // ----- the take -----

    public void SetTouchItemTile()
    {
        if (GameData.GameState.Value != GAME_STATE.PLAYING || itemTileState != ITEMTILE_STATE.FLOOR) return;
        var board = GameLevelManager.instance;
        if (board == null) return;
        if (Config.CheckTutorial_1())
        {
            if (!isTileTutorial) return;
            board.SetNextTut1(this);
        }
        else if (isTileTutorial) board.SetNextTut1(this);
        if (IsBoosterTutorialShowing()) return;
        if (!board.IsItemTileMoveToSlot())
        {
            Runtime.Log.Write("Chua the chuyen xuong slot");
            return;
        }
        GamePlayManager.instance?.HideTut_HandGuide();
        SoundManager.instance?.PlaySound_BlockClick();
        LeaveBoard();
        board.AddItemSlot(this);
    }

    private void LeaveBoard()
    {
        StopUncover();
        itemTileCheckCollision.GameObject.SetActive(false);
        itemTileCheckCollision.ResetCount();
        SetLayer_Move();
        SetTouch_Avaiable(false);
        SetShadow_Avaiable(false);
        itemTileState = ITEMTILE_STATE.MOVE_TO_SLOT;
    }

    private static bool IsBoosterTutorialShowing() =>
        (Config.CheckTutorial_2() && Config.isShowTut2) ||
        (Config.CheckTutorial_3() && Config.isShowTut3) ||
        (Config.CheckTutorial_4() && Config.isShowTut4);

    /// <summary>Whether the tutorials would let this tile be taken now.</summary>
    internal bool TutorialsAllow()
    {
        if (Config.CheckTutorial_1() && !isTileTutorial) return false;
        return !IsBoosterTutorialShowing();
    }

    public void SetItemTileSuggest()
    {
        var board = GameLevelManager.instance;
        if (board == null || !board.IsItemTileMoveToSlot()) return;
        LeaveBoard();
        board.AddItemSlot(this);
    }

    // ----- pointer -----

    void ITouchHandler2D.OnTouchDown(in TouchEvent2D e)
    {
        isMouseDown = true;
        // Pressed, the tile sits down again at once, so a take or a drag starts from its own size.
        if (!IsPointerLifted) return;
        IsPointerLifted = false;
        HoverScaling.Stop(_hoverScale, this);
        objGroup.LocalScale = Vector3.One;
    }

    void ITouchHandler2D.OnTouchUp(in TouchEvent2D e)
    {
        if (isMouseDown)
        {
            isMouseDown = false;
            SetTouchItemTile();
        }
        if (IsInHoverLayer()) EndHover();
    }

    void ITouchHandler2D.OnTouchUpAsButton(in TouchEvent2D e) => SetTouchItemTile();

    /// <summary>How much a tile the mouse rests on (no button held) lifts, when it can be taken.</summary>
    public const float POINTER_LIFT = 1.05f;

    /// <summary>The pointer shows a hand over a tile that a tap would take now.</summary>
    public bool ShowsHand => GameData.GameState.Value == GAME_STATE.PLAYING && itemTileState == ITEMTILE_STATE.FLOOR
        && GetTouch_Avaiable() && TutorialsAllow();

    /// <summary>The mouse rests on this tile and it has lifted.</summary>
    public bool IsPointerLifted { get; private set; }

    void ITouchHandler2D.OnTouchEnter(in TouchEvent2D e)
    {
        if (GameData.GameState.Value != GAME_STATE.PLAYING || itemTileState != ITEMTILE_STATE.FLOOR) return;
        if (!TutorialsAllow()) return;
        if (Runtime.Input.TouchCount < 1)
        {
            // A mouse passing over: a tile that can be taken lifts a little, a covered one stays put.
            if (!GetTouch_Avaiable()) return;
            IsPointerLifted = true;
            ScaleGroup(POINTER_LIFT);
            return;
        }
        IsPointerLifted = false;
        SetLayer_Hover();
        ScaleGroup(1.1f);
    }

    void ITouchHandler2D.OnTouchExit(in TouchEvent2D e)
    {
        if (IsInHoverLayer()) EndHover();
        else DropPointerLift();
    }

    private void DropPointerLift()
    {
        if (!IsPointerLifted) return;
        IsPointerLifted = false;
        if (itemTileState == ITEMTILE_STATE.FLOOR) ScaleGroup(1f);
    }

    protected override void Update()
    {
        if (Runtime.Input.TouchCount > 0) { isCheckTouchCount = true; return; }
        if (!isCheckTouchCount) return;
        isCheckTouchCount = false;
        if (bg.SortingLayerName == "Hover") EndHover();
    }

    private bool IsInHoverLayer() => bg.SortingLayerName == "Hover" || (isTileTutorial && bg.SortingLayerName == "TutHover");

    private void EndHover()
    {
        SetLayer_Floor();
        ScaleGroup(1f);
    }

    private void ScaleGroup(float to)
    {
        HoverScaling.Stop(_hoverScale, this);
        _hoverScale = GameLevelManager.instance is { hoverScales: { } lease } board ? HoverScaling.Start(lease, board, this, to) : null;
    }

    // ----- bar flight, clear, undo, shuffle -----

    public void SetMoveToSlot(int indexSlot, ItemTileSlot place)
    {
        KillMovement();
        SetOrderLayer_Move(indexSlot);
        SetLayer_Move();
        // The flip of the picture runs on its own, so a triple that clears while this tile is still on
        // its way can pop the picture without stopping the flight: the tile still arrives and reports.
        // Into the middle of its place, at the depth it has.
        _place = place;
        place.Fly(RandomTilt(), Transform.LocalPosition.Z);
    }

    /// <summary>The place gave the tile back (undo, or the tile popped).</summary>
    internal void LeavePlace(ItemTileSlot place)
    {
        if (_place == place) _place = null;
    }

    public void SetOrderLayer_Move(int indexSlot) => SetOrder(10 * indexSlot);

    /// <summary>Pops the picture in its place; at the end the tile goes and the place is free again.</summary>
    public void SetItemTile_Match3(ItemTileSlot place)
    {
        // Only the picture stops: a tile of the triple still in flight pops on its way and lands empty.
        place.StopFlip();
        HoverScaling.Stop(_hoverScale, this);
        moveShuffle_Sequence?.Kill(complete: true);
        match_Sequence = place.Pop(RandomTilt());
    }

    public void SetItemTile_Undo()
    {
        KillMovement();
        SetOrder(0);
        SetLayer_Move();
        var seq = Runtime.Tweens.Sequence().SetLink(this);
        seq.Insert(0, objGroup.ScaleTo(1.1f, 0.05f).SetEase(Ease.OutQuad));
        seq.Insert(0, objGroup.LocalRotateTo(RandomTilt(), 0.05f).SetEase(Ease.OutQuad));
        seq.Insert(0.05f, objGroup.ScaleTo(1f, 0.1f).SetEase(Ease.InQuad));
        seq.Insert(0.05f, objGroup.LocalRotateTo(0f, 0.1f).SetEase(Ease.InQuad));
        seq.Insert(0, Transform.LocalMoveTo(CellPosition, 0.2f).SetEase(Ease.OutQuad));
        if (Transform.LocalScale != Vector3.One) seq.Insert(0, Transform.ScaleTo(1f, 0.2f).SetEase(Ease.OutQuad));
        seq.OnComplete(() =>
        {
            itemTileState = ITEMTILE_STATE.FLOOR;
            Landing();
        });
        moveUndo_Sequence = seq;
    }

    public void SetItemTile_Undo_Now()
    {
        KillMovement();
        objGroup.LocalScale = Vector3.One;
        objGroup.LocalRotation = 0;
        Transform.LocalScale = Vector3.One;
        Transform.LocalPosition = CellPosition;
        itemTileState = ITEMTILE_STATE.FLOOR;
        Landing();
    }

    private void Landing()
    {
        SetTouch_Avaiable(true);
        SetOrderLayer_Floor();
        SetLayer_Floor();
        itemTileCheckCollision.ResetCount();
        itemTileCheckCollision.GameObject.SetActive(true);
        // The probe's enter events count the covers at the next physics step, which comes after that
        // frame's touches: until then a covered tile (or a tile this one lands on) would still take a tap.
        itemTileCheckCollision.CoverNow();
    }

    public void SetItemTile_Shuffle(ItemData item)
    {
        itemData = item;
        moveShuffle_Sequence?.Kill(complete: true);
        var seq = Runtime.Tweens.Sequence().SetLink(this);
        seq.Insert(0, objGroup.ScaleTo(0f, 0.1f).SetEase(Ease.OutQuad));
        seq.Insert(0, objGroup.LocalRotateTo(RandomTilt(), 0.1f).SetEase(Ease.OutQuad));
        seq.InsertCallback(0.1f, () => icon.Sprite = GameSprites.TileSprite(itemData.itemType));
        seq.Insert(0.1f, objGroup.ScaleTo(1f, 0.2f).SetEase(Ease.InQuad));
        seq.Insert(0.1f, objGroup.LocalRotateTo(0f, 0.2f).SetEase(Ease.InQuad));
        // Taken while flipping: it already draws in the moving layer and must stay there.
        seq.OnComplete(() => { if (itemTileState == ITEMTILE_STATE.FLOOR) SetLayer_Floor(); });
        moveShuffle_Sequence = seq;
    }

    /// <summary>Stops the fly-in and any flight, so a new one starts from where the tile is now.</summary>
    private void KillMovement()
    {
        _flyIn?.Kill();
        _flyIn = null;
        // The place keeps the flight and flip for its next tile: they stop where they are.
        _place?.StopFlight();
        moveUndo_Sequence?.Kill();
        HoverScaling.Stop(_hoverScale, this);
        // A flip still running would fight the flight over the picture's scale: let it finish at once.
        moveShuffle_Sequence?.Kill(complete: true);
    }

    private float RandomTilt() => Runtime.Random.Range(10f, 15f);

    // ----- tutorial marking -----

    public void SetItemTileTut()
    {
        isTileTutorial = true;
        SetLayerName("Tut");
    }

    public void ResetItemTileTut()
    {
        isTileTutorial = false;
        SetLayerName(FloorLayerName);
    }

    // ----- drawing order -----

    private string FloorLayerName => "Floor" + (floorIndex + 1);

    private void SetOrderLayer_Floor() => SetOrder(posTile.x - 20 * posTile.y + 400);

    private void SetLayer_Floor()
    {
        isMouseDown = false;
        SetLayerName(isTileTutorial ? "Tut" : FloorLayerName);
        var c = shadow.Color;
        shadow.Color = c.WithAlpha(minAlpha + diffAlpha * (maxFloorIndex - floorIndex));
    }

    private void SetLayer_Hover() => SetLayerName(isTileTutorial ? "TutHover" : "Hover");
    private void SetLayer_Move() => SetLayerName(isTileTutorial ? "TutMove" : "Move");

    private void SetLayerName(string layer)
    {
        bg.SortingLayerName = layer;
        icon.SortingLayerName = layer;
        shadow.SortingLayerName = layer;
    }

    private void SetOrder(int order)
    {
        bg.SortingOrder = order;
        icon.SortingOrder = order;
        shadow.SortingOrder = order;
    }

    public string SortingLayerName => bg.SortingLayerName;
    public int SortingOrder => bg.SortingOrder;
}
