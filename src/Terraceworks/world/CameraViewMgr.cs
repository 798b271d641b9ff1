/*
 * Drives the scene camera mainly by setting targetPos, which SmoothDamp chases frame by frame, so
 * targetPos and velocity are shared by drags, floor jumps and close-ups. Init has to run first: it
 * finds or makes the camera, seeds the target and decides whether the guide is on. isOnGuide then
 * splits the work: when false, Update handles drag, wheel and pinch; when true, LateUpdate follows
 * a worker or glides to the houses. The aim is fetched again on each FloorUnlock message until
 * Clear drops the subscription.
 */
using System.Numerics;
using Terraceworks.Core;
using Terraceworks.Economy;
using Terraceworks.Platform;
using Terraceworks.RefData;

namespace SampleView;

/// <summary>
/// Moves the scene camera over the hillside: drag to pan within bounds that widen with unlocked
/// floors, pinch (the mouse wheel) to zoom, a smooth glide to the target; knows where the next
/// floor to unlock is, and runs the guided start of a new game.
/// </summary>
public class CameraViewMgr : Singleton<CameraViewMgr>
{
    public Camera cam;
    public Vector3 starPos = new(-0.62f, 25f, -33f);
    public Vector3 targetPos;
    public Vector3 velocity;
    public float smoothTime = 0.2f;

    public Vector2 startPos;
    public Vector3 lastPos;
    public bool canMove;
    public float moveOffset = 10f;

    public float maxX = 26f;
    public float minZ = -34f;
    public float minY = 25f;
    /// <summary>
    /// One BoundsIndex reads minX, maxZ and maxY, so they need equal lengths. Math.Clamp throws
    /// when a minimum exceeds its maximum, so each row must keep minX at or below maxX, and maxZ
    /// and maxY at or above minZ and minY.
    /// </summary>
    public float[] minX = { -4.7f, -18.5f, -30f };
    public float[] maxZ = { -22f, -8.5f, 5.3f };
    public float[] maxY = { 35f, 40f, 50f };

    /// <summary>
    /// Finger positions at the last accepted pinch step; Vector2.Zero in either means there is no
    /// earlier sample to compare with.
    /// </summary>
    public Vector2 oldPos1;
    public Vector2 oldPos2;
    public float touchOffset = 2f;
    public float changeSpeed = 100f;
    public float minFOV = 20f;
    public float maxFOV = 65f;
    /// <summary>Degrees of field of view per notch of the mouse wheel (the desktop's pinch).</summary>
    public float wheelStep = 4f;

    public Transform aim;
    public Vector3 focusOffset = new(0f, 20f, -12f);
    public float closeDis = 5f;

    public bool isOnGuide;
    public bool isGuildeUnlock;
    public Human followMan;
    public Vector3 offset;
    public Vector3 houseFocus = new(-7.85f, 29f, -15.7f);

    private readonly MsgSubscriptions m_msgs = new();

    public void Init()
    {
        cam = Camera.main;
        if (cam == null)
        {
            var go = new GameObject("Main Camera") { tag = "MainCamera" };
            cam = go.AddComponent<Camera>();
            cam.nearClipPlane = 1f;
            cam.farClipPlane = 250f;
        }
        cam.transform.position = starPos;
        // Looks down the way the focus offset sees the aim: 20 up, 12 back.
        cam.transform.LookAt(starPos - focusOffset);
        targetPos = cam.transform.position;
        velocity = Vector3.Zero;
        var fm = FactoryMgr.Instance;
        int unlocked = fm.GetUnlcokFloorCount();
        isOnGuide = unlocked == 0 && fm.CurFactoryID == 1;
        isGuildeUnlock = unlocked > 0;
        followMan = null;
        InitMsg();
        FreshAim();
    }

    public void InitMsg() => m_msgs.Register(SendType.FloorUnlock, OnFloorUnlock);

    /// <summary>Glides to floor <paramref name="slot"/> (1..9) of the shown factory, framed as the close-up frames a new floor; false when there is none.</summary>
    public bool MoveToFloor(int slot)
    {
        if (cam == null || isOnGuide) return false;
        var view = FactoryViewMgr.Instance.currentFactoryView?.GetFloorView(slot);
        if (view?.Trans == null) return false;
        // Only the target is set; Update glides there. The drag bounds do not apply to it until
        // the next Move clamps it.
        targetPos = view.Trans.position + focusOffset;
        return true;
    }
    public void ClearMsg() => m_msgs.Clear();
    public void Clear() => ClearMsg();

    public void FreshAim() => aim = FactoryViewMgr.Instance.GetCurUnlockFloor();
    public void OnFloorUnlock(object[] o) => FreshAim();
    public void OnWorldChange() => FreshAim();

    public void Update()
    {
        if (cam == null || isOnGuide) return;
        var input = Engine.Input;
        if (input.touchCount < 2 || ToolMgr.IsPointerOverAnything())
        {
            if (input.pointerPressedThisFrame)
            {
                startPos = input.pointerPosition;
                // Move measures from this pair for the whole drag, so the pan depends on total
                // pointer travel and does not add up from frame to frame.
                lastPos = targetPos;
                // Decided once at the press: a drag that began on the UI stays ignored even after
                // the pointer leaves it.
                canMove = !ToolMgr.IsPointerOverUI();
            }
            else if (input.pointerHeld && canMove)
            {
                if (Vector2.Distance(input.pointerPosition, startPos) > moveOffset) Move();
            }
            if (input.pointerReleasedThisFrame) canMove = false;
            if (input.wheelDelta != 0 && !ToolMgr.IsPointerOverUI()) Wheel(input.wheelDelta);
            cam.transform.position = SmoothDamp(cam.transform.position, targetPos, ref velocity, smoothTime, Engine.Clock.DeltaTime);
        }
        else
        {
            Pinch(input.GetTouch(0), input.GetTouch(1), Engine.Clock.DeltaTime);
        }
        UpdateClose();
    }

    /// <summary>Two-finger zoom: spreading lowers the field of view, closing raises it.</summary>
    public void Pinch(Touch t0, Touch t1, float dt)
    {
        if (t0.phase == TouchPhase.Moved || t1.phase == TouchPhase.Moved)
        {
            if (Vector2.Distance(t0.position, oldPos1) > touchOffset || Vector2.Distance(t1.position, oldPos2) > touchOffset)
            {
                if (oldPos1 != Vector2.Zero && oldPos2 != Vector2.Zero)
                {
                    bool spreading = IsTouchCheck(t0.position, t1.position);
                    if (spreading && cam.fieldOfView > minFOV) cam.fieldOfView -= changeSpeed * dt;
                    else if (!spreading && cam.fieldOfView < maxFOV) cam.fieldOfView += changeSpeed * dt;
                }
                oldPos1 = t0.position;
                oldPos2 = t1.position;
            }
        }
        else
        {
            // With neither finger moving the samples are dropped, so the next movement only
            // records a baseline and does not zoom.
            oldPos1 = oldPos2 = Vector2.Zero;
        }
    }

    private void Wheel(float delta)
    {
        // One notch up from 60 gives 56; one notch down from 64 would give 68 and is held at
        // maxFOV, 65.
        if (delta > 0 && cam.fieldOfView > minFOV) cam.fieldOfView = Math.Max(minFOV, cam.fieldOfView - wheelStep * delta);
        else if (delta < 0 && cam.fieldOfView < maxFOV) cam.fieldOfView = Math.Min(maxFOV, cam.fieldOfView - wheelStep * delta);
    }

    public bool IsTouchCheck(Vector2 touch1, Vector2 touch2) =>
        Vector2.Distance(touch1, touch2) > Vector2.Distance(oldPos1, oldPos2);

    /// <summary>The bounds table row for the current unlock progress.</summary>
    public int BoundsIndex()
    {
        // Integer division puts 0 to 3 unlocked floors in row 1 (for 0, -1 / 3 truncates to 0) and
        // 4 or more in row 2.
        int a = (FactoryMgr.Instance.GetUnlcokFloorCount() - 1) / 3;
        return a < 2 ? a + 1 : 2;
    }

    public void Move()
    {
        int index = BoundsIndex();
        var d = Engine.Input.pointerPosition - startPos;
        float w = Math.Max(1, Engine.Screen.width), h = Math.Max(1, Engine.Screen.height);
        // Screen y grows downwards here, so a drag up the screen is a negative d.y.
        float dz = d.Y / h * 20f;
        float dx = -d.X / w * 20f;
        // A drag over the full screen height is worth 20 units, and dz feeds both Z and Y: 216
        // pixels down on a 1080-pixel screen gives 4, taking a target at Y 25, Z -33 to Y 29, Z
        // -29.
        targetPos.Z = Math.Clamp(lastPos.Z + dz, minZ, maxZ[index]);
        targetPos.X = Math.Clamp(lastPos.X + dx, minX[index], maxX);
        targetPos.Y = Math.Clamp(lastPos.Y + dz, minY, maxY[index]);
    }

    public void LateUpdate()
    {
        if (cam == null || !isOnGuide || followMan == null) return;
        if (!isGuildeUnlock)
        {
            var p = followMan.Trans.position + offset;
            cam.transform.position = p;
            targetPos = p;
        }
        else
        {
            targetPos = houseFocus;
            cam.transform.position = SmoothDamp(cam.transform.position, targetPos, ref velocity, 0.5f, Engine.Clock.DeltaTime);
        }
    }

    public bool IsClose()
    {
        if (aim == null || cam == null) return false;
        var c = cam.transform.position;
        // Using the camera's own height leaves only horizontal distance: with the aim at the
        // origin, a camera at X 3, Z -16 is exactly 5 from X 0, Z -12 and does not count as close.
        var p = new Vector3(aim.position.X + focusOffset.X, c.Y, aim.position.Z + focusOffset.Z);
        return Vector3.Distance(c, p) < closeDis;
    }

    public void MoveToClose()
    {
        if (aim == null) return;
        targetPos = aim.position + focusOffset;
    }

    public void SetFollow(Human man)
    {
        // The first worker is kept until Init clears followMan; the stored offset preserves the
        // framing of this moment.
        if (followMan != null || man == null || cam == null) return;
        followMan = man;
        offset = cam.transform.position - man.Trans.position;
    }

    public void UpdateClose() => Send.SendMsg(SendType.CameraClosetChange, Send.EMPTY);

    /// <summary>Critically damped approach of a value to its target (the camera's glide).</summary>
    public static Vector3 SmoothDamp(Vector3 current, Vector3 target, ref Vector3 currentVelocity, float smooth, float dt)
    {
        if (dt <= 0f) return current;
        smooth = Math.Max(0.0001f, smooth);
        float omega = 2f / smooth;
        float x = omega * dt;
        // A rational approximation of e^-x. With smooth 0.2 and dt 0.02, x is 0.2 and exp about
        // 0.819; from rest one unit away, the result lies about 0.983 from the target.
        float exp = 1f / (1f + x + 0.48f * x * x + 0.235f * x * x * x);
        var change = current - target;
        var temp = (currentVelocity + omega * change) * dt;
        currentVelocity = (currentVelocity - omega * temp) * exp;
        var result = target + (change + temp) * exp;
        // No overshoot past the target.
        if (Vector3.Dot(target - current, result - target) > 0)
        {
            // A positive dot product means the result lies beyond the target as seen from current.
            // Snapping to the target also makes the velocity computed next zero.
            result = target;
            currentVelocity = (result - target) / dt;
        }
        return result;
    }
}
