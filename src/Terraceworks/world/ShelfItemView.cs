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
        if (board != null) InstantiateMgr.Instance.RecoveryObject(board.gameObject);
        board = null;
        if (floorView?.FloorInfo == null) return;
        var step = floorView.FloorInfo.GetShowStep();
        var b = InstantiateMgr.Instance.GetFromObjectPool("Board", "board_" + step.ToString(System.Globalization.CultureInfo.InvariantCulture));
        if (b == null) return;
        board = b.transform;
        board.SetParent(Trans, false);
        board.localPosition = Vector3.Zero;
        board.localEulerAngles = Vector3.Zero;
        board.localScale = Vector3.One;
        b.SetActive(true);
        ToolMgr.Instance.ActiveAnim(board, 0.2f / FactoryMgr.Instance.GetBoostSpeedMul(), null);
    }

    /// <summary>Takes the board off: it shrinks away and goes back to its pool.</summary>
    public void HideBoard(float mul)
    {
        if (board == null) return;
        var b = board;
        board = null;
        b.SetParent(ObjectPool.Instance.PoolTrans);
        float m = mul > 0 ? mul : 1f;
        b.TweenScale(Vector3.Zero, 0.2f / m).OnComplete(() => InstantiateMgr.Instance.RecoveryObject(b.gameObject));
    }

    public void Update(float mul)
    {
        if (!go.activeSelf || floorView == null) return;
        float dt = Engine.Clock.DeltaTime;
        var p = Trans.localPosition;
        var up = floorView.upPos.localPosition;
        var down = floorView.downPos.localPosition;
        switch (state)
        {
            case ShelfState.MoveUp:
                p.Y += floorView.speedY * dt * mul;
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
                    Trans.localPosition = p;
                    ClearData();
                    return;
                }
                Trans.localPosition = p;
                break;
            case ShelfState.moveBack:
                p.Z -= floorView.speedX * dt * mul;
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
        if (man == null) return;
        man.Trans.SetParent(Trans);
        BezierMgr.Instance.AddFollow(man.Trans, Vector3.Zero, 1f, 0.2f, finishAction, true);
    }

    public void ClearData()
    {
        var delivery = action;
        action = null;
        delivery?.Invoke();
        go.SetActive(false);
        if (floorView != null)
            Trans.position = isUp ? floorView.upPos.position : floorView.downPos.position;
    }
}
