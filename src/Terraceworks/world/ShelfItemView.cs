/*
 * Moves one lift shelf through its trip, one leg per state, driven by Update. An up shelf takes
 * its board at once, climbs, then runs forward and drops the board on the way; the other kind runs
 * back, picks up its board on the way, then descends. SetData starts a trip, SetStart or
 * SetStartRider gives it a rider and an arrival callback, and ClearData ends it: it fires the
 * callback, hides the shelf and puts it where its next trip starts.
 */
using System.Numerics;
using Terraceworks.Economy;
using Terraceworks.Platform;
using Terraceworks.RefData;

namespace SampleView;

/// <summary>One lift shelf: climbs (or comes back down) with a product board and, maybe, a rider.</summary>
public class ShelfItemView
{
    public GameObject go;
    public Transform Trans;
    public bool isUp;
    public Transform board;
    public FloorView floorView;
    public ShelfState state;
    /// <summary>
    /// Set once the board has been dropped or picked up in this trip. The Z threshold stays passed
    /// on later frames, so without the flag the board would be handled again each frame.
    /// </summary>
    public bool hasChange;
    public float offsetZ = -0.45f;
    public float showOffsetZ = 0.1f;
    public Action action;

    public ShelfItemView(GameObject _go, bool _isUp)
    {
        go = _go;
        Trans = _go.transform;
        isUp = _isUp;
        go.SetActive(false);
    }

    public void SetData(FloorView _floorView)
    {
        floorView = _floorView;
        hasChange = false;
        if (isUp)
        {
            state = ShelfState.MoveUp;
            GetBoard();
        }
        else
        {
            state = ShelfState.moveBack;
        }
        go.SetActive(true);
    }

    public void GetBoard()
    {
        // A board still held goes back to the pool first, so the shelf holds one at most. With no
        // floor or an empty answer from the pool, board stays null, which HideBoard accepts.
        if (board != null) InstantiateMgr.Instance.RecoveryObject(board.gameObject);
        board = null;
        if (floorView?.FloorInfo == null) return;
        var b = InstantiateMgr.Instance.GetFromObjectPool("Board", BoardName(floorView.FloorInfo.GetShowStep()));
        if (b == null) return;
        board = b.transform;
        board.SetParent(Trans, false);
        board.localPosition = Vector3.Zero;
        board.localEulerAngles = Vector3.Zero;
        board.localScale = Vector3.One;
        b.SetActive(true);
        // The appearing time shrinks with the boost: at a multiplier of 2 it takes 0.1 s.
        ToolMgr.Instance.ActiveAnim(board, 0.2f / FactoryMgr.Instance.GetBoostSpeedMul(), null);
    }

    private static readonly string[] s_boardNames = { "board_0", "board_1", "board_2", "board_3", "board_4", "board_5" };

    /// <summary>The board template of a product step (names cached: a shelf takes one every trip).</summary>
    public static string BoardName(int step) =>
        step >= 0 && step < s_boardNames.Length ? s_boardNames[step] : "board_" + step.ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>Takes the board off: it shrinks away and goes back to its pool.</summary>
    public void HideBoard(float mul)
    {
        if (board == null) return;
        var b = board;
        // The field is cleared before the tween ends, so a GetBoard during the shrinking takes a
        // new board and does not recover this one a second time.
        board = null;
        // Taken off the shelf because the shelf is hidden and moved right after this call at the
        // end of a descent, while the board still has to shrink.
        b.SetParent(ObjectPool.Instance.PoolTrans);
        // A zero or negative multiplier counts as 1, which keeps the duration finite and positive.
        float m = mul > 0 ? mul : 1f;
        b.TweenScale(Vector3.Zero, 0.2f / m).OnComplete(s_recover, b.gameObject);
    }

    /// <summary>
    /// One shared delegate that receives the board as its argument, so no closure is allocated per
    /// trip.
    /// </summary>
    private static readonly Action<object> s_recover = o => InstantiateMgr.Instance.RecoveryObject((GameObject)o);

    public void Update(float mul)
    {
        if (!go.activeSelf || floorView == null) return;
        float dt = Engine.Clock.DeltaTime;
        var p = Trans.localPosition;
        // upPos is the lower end of the path, where an up shelf starts and a descent stops;
        // downPos is the upper end, where a climb stops and the returning shelf starts.
        var up = floorView.upPos.localPosition;
        var down = floorView.downPos.localPosition;
        switch (state)
        {
            case ShelfState.MoveUp:
                p.Y += floorView.speedY * dt * mul;
                // A long frame can overshoot, so the height is cut back to the exact end before
                // the next leg begins.
                if (p.Y >= down.Y) { p.Y = down.Y; state = ShelfState.MoveForward; }
                Trans.localPosition = p;
                break;
            case ShelfState.MoveForward:
                p.Z += floorView.speedX * dt * mul;
                if (!hasChange && p.Z >= offsetZ)
                {
                    hasChange = true;
                    HideBoard(mul);
                }
                if (p.Z >= down.Z)
                {
                    p.Z = down.Z;
                    // Written before ClearData because the callback fired there runs with the
                    // shelf at its end point. ClearData then moves the shelf to its start, and
                    // writing p after that would undo the move.
                    Trans.localPosition = p;
                    ClearData();
                    return;
                }
                Trans.localPosition = p;
                break;
            case ShelfState.moveBack:
                p.Z -= floorView.speedX * dt * mul;
                // With the default offsets the returning shelf picks up its board at Z -0.35
                // (-0.45 + 0.1), a little before the point where an up shelf drops its own.
                if (!hasChange && p.Z <= offsetZ + showOffsetZ)
                {
                    hasChange = true;
                    GetBoard();
                }
                if (p.Z <= up.Z) { p.Z = up.Z; state = ShelfState.MoveDown; }
                Trans.localPosition = p;
                break;
            case ShelfState.MoveDown:
                p.Y -= floorView.speedY * dt * mul;
                if (p.Y <= up.Y)
                {
                    p.Y = up.Y;
                    Trans.localPosition = p;
                    HideBoard(mul);
                    ClearData();
                    var q = Trans.localPosition;
                    Trans.localPosition = new Vector3(q.X, down.Y, q.Z);
                    return;
                }
                Trans.localPosition = p;
                break;
        }
    }

    public void SetStart(Human man, Action finishAction, Action _action)
    {
        action = _action;
        // Without a rider nothing is attached and finishAction is not used, but the arrival
        // callback stored above still fires.
        if (man == null) return;
        man.Trans.SetParent(Trans);
        BezierMgr.Instance.AddFollow(man.Trans, Vector3.Zero, 1f, 0.2f, finishAction, true);
    }

    /// <summary>
    /// As <see cref="SetStart(Human, Action, Action)"/> with the rider handed to the floor's
    /// <see cref="FloorView.SetBoard"/> when the shelf arrives; a shelf rides every few frames, so
    /// the hand-over is a delegate made once and the rider waits in a field.
    /// </summary>
    public void SetStartRider(Human man, Action finishAction)
    {
        // Stored before the trip goes on, since Deliver takes no argument and finds the rider
        // here. Reusing one m_deliver also lets ClearData recognise this kind of trip by comparing
        // delegates.
        m_rider = man;
        SetStart(man, finishAction, m_deliver ??= Deliver);
    }

    private Human m_rider;
    private Action m_deliver;

    private void Deliver()
    {
        var rider = m_rider;
        m_rider = null;
        floorView?.SetBoard(rider, isUp);
    }

    public void ClearData()
    {
        // The callback is taken out of the field before it runs, so it cannot fire twice, and a
        // new one set from inside it is not wiped out.
        var delivery = action;
        action = null;
        // A trip that ends with some other callback, or none, will not run Deliver, so a rider
        // left waiting from an earlier SetStartRider is let go here.
        if (delivery != m_deliver) m_rider = null;
        delivery?.Invoke();
        go.SetActive(false);
        if (floorView != null)
            Trans.position = isUp ? floorView.upPos.position : floorView.downPos.position;
    }
}
