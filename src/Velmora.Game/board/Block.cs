using System.Numerics;
using Velmora.Engine.Core;
using Velmora.Engine.Physics;
using Velmora.Engine.Tweening;
using Velmora.Engine.UI;
using Velmora.Game.Art;
using Velmora.Game.Frame;

namespace Velmora.Game.Board;

/// <summary>
/// One numbered block: its cell, number, coin and motion flags, its face, and the falls, landings
/// and merges that run from it. Blocks live in the object pool for the run and are only handed
/// out and given back.
/// </summary>
public sealed partial class Block : ReusableObject
{
    // Probe points in the neighbouring cells, set by the template.
    public Node mTopChecker = null!;
    public Node mLeftChecker = null!;
    public Node mRightChecker = null!;
    public Node mBottomChecker = null!;
    public int mLayoutMask = 1 << GameConstant.BLOCK_LAYER;

    private int _row = -1;
    private int _column = -1;

    public int mNum = 2;
    public Sequence? mSequence;
    public bool isMoveSlow = true;
    public bool isMoving;
    public bool hasCoin;
    public readonly List<Collider2D> mCheckList = new();
    public float checkerRadius = 0.01f;
    public bool leftCanMerge;
    public bool rightCanMerge;
    public bool topCanMerge;
    public bool bottomCanMerge;
    public Image mBj = null!;
    public Text mNumText = null!;
    public int count;
    public bool isDown = true;
    public bool isHide = true;
    public Text testView = null!;

    private Node mCoin = null!;
    private Node mOne = null!;
    private Node mTwo = null!;
    private Node mThree = null!;
    private Canvas mCanvas = null!;
    private Button mButton = null!;

    // Counts the block's trips to the pool, so a pick or a turn can tell one trip from the next.
    private int mLife;

    public int row
    {
        get => _row;
        set
        {
            _row = value;
            showCell();
        }
    }

    public int column
    {
        get => _column;
        set
        {
            _column = value;
            showCell();
        }
    }

    /// <summary>Which trip out of the pool this is; it changes every time the block is given back.</summary>
    public int life => mLife;

    /// <summary>Whether the block is part of the board now: handed out, shown and in a cell.</summary>
    public bool isOnBoard => Node.ActiveInHierarchy && !isHide && _row >= 0 && _column >= 0;

    /// <summary>Something still runs on the block: a move, its sequence, a probe or a win check one frame away.</summary>
    public bool isBusy => isMoving || (mSequence != null && mSequence.IsActive) || mProbePending || mWinPending;

    public Node coinNode => mCoin;
    public Node effectOne => mOne;
    public Node effectTwo => mTwo;
    public Node effectThree => mThree;
    public Canvas canvas => mCanvas;
    public Button button => mButton;

    private GamePanel? Board => Node.Parent?.GetComponent<GamePanel>();

    protected override void Awake()
    {
        mBj = Part("BJ").GetComponent<Image>()!;
        mNumText = Part("Num").GetComponent<Text>()!;
        testView = Part("testView").GetComponent<Text>()!;
        mCoin = Part("coin");
        mOne = Part("one");
        mTwo = Part("two");
        mThree = Part("three");
        mCanvas = GetComponent<Canvas>()!;
        mButton = GetComponent<Button>()!;
        mButton.AddListener(blockClick);
    }

    /// <summary>Row, column -1; no coin; number 2; ready for a slow fall; hidden. Callers give the block back right after.</summary>
    public void reset()
    {
        row = -1;
        column = -1;
        hasCoin = false;
        mNum = 2;
        isMoveSlow = true;
        isMoving = false;
        isHide = true;
    }

    /// <summary>Shows the number: its face, its label and the coin badge.</summary>
    public void setUI()
    {
        mBj.SpritePath = BlockArt.FacePath(mNum);
        // Numbers beyond the painted faces keep the grandest one.
        if (mBj.Sprite == null) mBj.SpritePath = BlockArt.FacePathOfPower(BlockArt.LargestFace);
        var label = NumShowUtil.handleValue(mNum);
        mNumText.Value = label;
        mNumText.FontSize = BlockArt.LabelSize(label.Length);
        mCoin.SetActive(hasCoin);
    }

    public override void Spawn()
    {
        // A block given back mid-fall (a tool took it) still holds its paused fall; it must not play on in the new life.
        if (mSequence != null && mSequence.IsActive) mSequence.Kill();
        mSequence = null;
        isMoving = false;
        // Not falling until a fall starts; only the current block's flag is ever read.
        isDown = false;
        mCanvas.SortingOrder = GameConstant.BLOCK_SORTING;
        mButton.Interactable = false;
    }

    public override void UnSpawn()
    {
        row = -1;
        column = -1;
        count = 0;
        hasCoin = false;
        isDown = false;
        isHide = true;
        mCoin.SetActive(false);
        Node.LocalPosition = new Vector3(0, GamePanel.initY[^1] + 180, 0);
        mOne.SetActive(false);
        mTwo.SetActive(false);
        mThree.SetActive(false);
        StopAllRoutines();
        mProbePending = false;
        mMerge = null;
        stopWinCheck();
        mLife++;
    }

    /// <summary>
    /// Pauses (true) or plays on (false) the block's own sequence. Panels, adverts and cards do not
    /// come through here: the board holds every block at once while one is over it (<see cref="GamePanel.isHeld"/>).
    /// </summary>
    public void pauseGame(bool pause)
    {
        if (mSequence == null) return;
        if (pause)
        {
            if (mSequence.IsPlaying) mSequence.Pause();
        }
        else if (!mSequence.IsComplete && !mSequence.IsPlaying)
        {
            mSequence.Play();
        }
    }

    /// <summary>The block's button: while a tool waits, reports that the player picked this block.</summary>
    public void blockClick()
    {
        var board = Board;
        if (board == null || !board.isUseDJ) return;
        if (!board.canPick(this))
        {
            World.Log.Info($"block {mNum} at row {_row}, column {_column} is still busy; pick ignored");
            return;
        }
        EventBus.Instance.PostEvent(EventConstant.EVENT_BLOCK_DJ_CLICK, this);
    }

    /// <summary>Whether the block's button answers presses (only while a tool waits for its target).</summary>
    public void setClickable(bool enable) => mButton.Interactable = enable;

    /// <summary>Stops everything that runs on the block: its sequence, its moves, its probe.</summary>
    public void stopAll()
    {
        mSequence?.Kill();
        World.Tweens.KillTweensOf(Node);
        StopAllRoutines();
        mProbePending = false;
        mMerge = null;
        stopWinCheck();
        isMoving = false;
    }

    private void stopWinCheck()
    {
        mWinCheck?.Stop();
        mWinCheck = null;
    }

    private void showCell()
    {
        if (testView != null) testView.Value = "row=" + _row + ">>column=" + _column;
    }

    private Node Part(string name) =>
        Node.Find(name) ?? throw new InvalidOperationException($"The block template has no \"{name}\".");

    private static void showEffect(Node effect)
    {
        effect.SetActive(true);
        effect.GetComponent<BlockEffect>()?.restart();
    }
}
