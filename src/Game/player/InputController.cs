/*
 * Turns pointer, touch and arrow-key input into object picks, camera rotation and swipe events. In
 * InputController a press first tries TryPick; only a press that picks nothing starts a drag,
 * which turns camParent about its vertical axis until release. SwipeDetector works on its own,
 * comparing a start and a latest touch position in CheckSwipe to choose the event.
 */
using System.Numerics;
using SoleStreet.Platform;

namespace SoleStreet.Game;

/// <summary>Picks objects by tapping them and turns a camera rig by dragging.</summary>
public sealed class InputController : Behaviour
{
    public bool hit;
    public bool moveStarted;
    public Vector3 firstTouch;
    public Vector3 lastTouch;
    public Transform? camParent;
    public float rotateSensitivity = 10f;
    /// <summary>
    /// Accumulated drag angle in degrees; it is not read from camParent, so the first turn starts
    /// from this value.
    /// </summary>
    public float yRotation;

    protected override void Update()
    {
        if (Input.GetMouseButtonDown(0) && !moveStarted)
        {
            bool picked = TryPick();
            if (!picked)
            {
                firstTouch = Input.mousePosition;
                moveStarted = true;
            }
        }
        if (Input.GetMouseButton(0) && moveStarted)
        {
            lastTouch = Input.mousePosition;
            var diff = lastTouch - firstTouch;
            // firstTouch moves up every frame, so diff is one frame's movement, and moves of
            // length 1 or less are dropped. With sensitivity 10, 20 units right in a 0.02 s frame
            // add 4 degrees.
            if (diff.Length() > 1f)
            {
                yRotation += diff.X * rotateSensitivity * Time.deltaTime;
                if (camParent is not null) camParent.localEulerAngles = new Vector3(0, yRotation, 0);
            }
            firstTouch = lastTouch;
        }
        if (Input.GetMouseButtonUp(0))
        {
            hit = false;
            moveStarted = false;
            firstTouch = Vector3.Zero;
            lastTouch = Vector3.Zero;
        }
    }

    private bool TryPick()
    {
        var cam = Camera.main;
        if (cam is null) return false;
        var ray = cam.ScreenPointToRay(Input.mousePosition);
        int mask = LayerMask.GetMask("PickableObject");
        foreach (var h in Physics.RaycastAll(ray, 50f, mask))
        {
            // Hits without an ObjectController or already picked are passed over, so another hit
            // on the ray can still be taken.
            var obj = h.collider.GetComponent<ObjectController>();
            if (obj is null || obj.IsPicked()) continue;
            obj.Pick();
            hit = true;
            Log.Info("Object Picked");
            return true;
        }
        return false;
    }
}

/// <summary>Turns touch swipes and the left/right arrow keys into four events.</summary>
public sealed class SwipeDetector : Behaviour
{
    /// <summary>
    /// Latest touch position; fingerUp holds the point the swipe is measured from.
    /// </summary>
    public Vector2 fingerDown;
    public Vector2 fingerUp;
    public bool detectSwipeOnlyAfterRelease;
    public float SWIPE_THRESHOLD = 20f;

    public VoidEvent OnSwipeUp = new();
    public VoidEvent OnSwipeDown = new();
    public VoidEvent OnSwipeLeft = new();
    public VoidEvent OnSwipeRight = new();

    protected override void Update()
    {
        for (int i = 0; i < Input.touchCount; i++)
        {
            var touch = Input.GetTouch(i);
            switch (touch.phase)
            {
                case TouchPhase.Began:
                    fingerUp = touch.position;
                    fingerDown = touch.position;
                    break;
                case TouchPhase.Moved when !detectSwipeOnlyAfterRelease:
                    fingerDown = touch.position;
                    CheckSwipe();
                    break;
                case TouchPhase.Ended:
                    fingerDown = touch.position;
                    CheckSwipe();
                    break;
            }
        }
        if (Input.GetKeyDown(KeyCode.LeftArrow)) OnSwipeLeft.Invoke();
        if (Input.GetKeyDown(KeyCode.RightArrow)) OnSwipeRight.Invoke();
    }

    public float verticalMove() => MathF.Abs(fingerDown.Y - fingerUp.Y);
    public float horizontalValMove() => MathF.Abs(fingerDown.X - fingerUp.X);

    /// <summary>
    /// The longer axis wins and an exact tie fires nothing. Short moves leave fingerUp alone and
    /// add up: with threshold 20, steps of 15 and 10 to the right fire OnSwipeRight at 25.
    /// </summary>
    private void CheckSwipe()
    {
        float dy = fingerDown.Y - fingerUp.Y, dx = fingerDown.X - fingerUp.X;
        if (MathF.Abs(dy) > SWIPE_THRESHOLD && MathF.Abs(dy) > MathF.Abs(dx))
        {
            (dy > 0 ? OnSwipeUp : OnSwipeDown).Invoke();
        }
        else if (MathF.Abs(dx) > SWIPE_THRESHOLD && MathF.Abs(dx) > MathF.Abs(dy))
        {
            (dx > 0 ? OnSwipeRight : OnSwipeLeft).Invoke();
        }
        else
        {
            return;
        }
        // Measuring restarts here, so a long drag can fire again and lifting the finger does not
        // repeat a reported swipe.
        fingerUp = fingerDown;
    }
}
