using System.Numerics;
using SoleStreet.Platform;
using SoleStreet.Platform.Services;
using SoleStreet.Platform.UI;

namespace SoleStreet.Game;

/// <summary>
/// A bot that plays through the same input a person uses: it taps through hints, claims
/// missions on the HUD, walks the player onto the pay-zone it can best afford (dragging from
/// the screen centre), and asks for the rewarded test ad (F4) when it is broke. It reads the
/// world but changes it only through the input it reports.
/// </summary>
public sealed class AutoplayBot : IInputSource
{
    private readonly Engine engine;
    private Vector2 pointer;
    private bool down;
    private int holdFrames;
    private int releaseFrames;
    private KeyCode key;
    private float thinkTimer;
    private UnlockableController? target;
    private Vector3 lastPlayerPos;
    private float progressTimer = 1f;
    private float sideStep;
    private float sideSign = 1f;
    private float reportTimer;

    public AutoplayBot(Engine engine) => this.engine = engine;

    /// <summary>What the bot is doing, for logs and the debug overlay.</summary>
    public string Doing
    {
        get => doing;
        private set
        {
            if (value == doing) return;
            doing = value;
            Log.Info($"autoplay: {value}");
        }
    }

    private string doing = "waiting";

    public void Read(RawInput raw)
    {
        engine.MakeCurrent();
        Array.Clear(raw.keys);
        raw.scroll = 0;
        raw.screenSize = new Vector2(Screen.width, Screen.height);
        Think();
        raw.pointerPosition = pointer;
        raw.buttons[0] = down;
        if (key != KeyCode.None) raw.keys[(int)key] = true;
    }

    private Vector2 Centre => new(Screen.width * 0.5f, Screen.height * 0.5f);

    private void Think()
    {
        key = KeyCode.None;
        if (holdFrames > 0)
        {
            holdFrames--;
            if (holdFrames == 0)
            {
                down = false;
                releaseFrames = 3;
            }
            return;
        }
        if (releaseFrames > 0)
        {
            releaseFrames--;
            return;
        }

        var level = LevelController.instance;
        var player = level?.playerController;
        var data = GameDataController.Instance;
        if (level is null || player is null || data is null)
        {
            Doing = "waiting";
            return;
        }
        if (ServiceHub.Current.Ads is LocalAdNetwork { Showing: not null })
        {
            Doing = "watching an ad";
            down = false;
            return;
        }
        if (level.guiadanceController is { _isActive: true } || !level.playing)
        {
            Doing = "reading a hint";
            Tap(Centre - new Vector2(0, Screen.height * 0.3f));
            return;
        }
        if (TryClaim(level)) return;

        thinkTimer -= engine.Time.UnscaledDeltaTime;
        if (target is null || target.state != UnlockableController.Status.locked || thinkTimer <= 0f)
        {
            target = PickTarget(player.transform.position, data.ZoneData.Coins);
            thinkTimer = 3f;
            if (target is null)
            {
                Doing = "asking for a rewarded ad";
                down = false;
                key = KeyCode.F4;
                thinkTimer = 0.5f;
                return;
            }
        }
        WalkTo(player, target);
    }

    private bool TryClaim(LevelController level)
    {
        var ui = level.levelUIController;
        var button = ui?.missionClaimButton?.GetComponent<Button>();
        if (ui is null || button is null || !ui.prizeGet || !button.IsInteractable() || !button.gameObject.activeInHierarchy) return false;
        if (button.transform is not RectTransform rt) return false;
        var r = rt.GetScreenRect();
        Doing = "claiming a mission";
        Tap(new Vector2(r.x + r.width * 0.5f, r.y + r.height * 0.5f));
        return true;
    }

    /// <summary>The open pad that costs the least among those it can pay; else the cheapest open one.</summary>
    private static UnlockableController? PickTarget(Vector3 from, int coins)
    {
        UnlockableController? best = null;
        float bestScore = float.MaxValue;
        foreach (var u in EngineObject.FindObjectsOfType<UnlockableController>())
        {
            if (u.state != UnlockableController.Status.locked || u.unlockObject is null || !u.unlockObject.activeInHierarchy) continue;
            if (u.unlockKeyCount > 0 || u.unlockWithUI) continue; // keys and the buy window need more than walking
            if (u.unlockPrice > coins) continue;
            float score = u.unlockPrice + Vector3.Distance(from, u.unlockObject.transform.position) * 2f;
            if (score < bestScore)
            {
                bestScore = score;
                best = u;
            }
        }
        return best;
    }

    /// <summary>Closest the bot tries to get to a pad's centre; every pad is wider than twice this.</summary>
    private const float ArriveRadius = 0.4f;

    /// <summary>Farthest from the centre it may stop when even the slowest walk would overshoot.</summary>
    private const float StopRadius = 0.9f;

    /// <summary>Shortest drag that still walks (the player stands still below a tenth of this).</summary>
    private const float MinDrag = 12f;

    private void WalkTo(PlayerController player, UnlockableController pad)
    {
        var cam = Camera.main;
        var at = player.transform.position;
        var goal = pad.unlockObject!.transform.position;
        var flat = new Vector3(goal.X - at.X, 0, goal.Z - at.Z);
        float left = flat.Length();

        // How far one frame carries the player per pixel of drag, at this time scale: frames get
        // longer as the scale grows (up to the frame-time cap), so the same drag walks farther.
        float frameTime = MathF.Min(engine.Time.UnscaledDeltaTime * engine.Time.timeScale, TimeState.MaxDeltaTime);
        float perPixel = engine.Time.fixedDeltaTime * player.currentSpeed * 4f * frameTime;
        float slowest = perPixel * MinDrag;
        if (left < ArriveRadius || (left < StopRadius && slowest >= left))
        {
            Doing = $"paying into {pad.unlockKey}";
            down = false;
            return;
        }
        Doing = $"walking to {pad.unlockKey}";
        reportTimer -= engine.Time.UnscaledDeltaTime;
        if (reportTimer <= 0f)
        {
            reportTimer = 2f;
            Log.Info($"autoplay: at {at.X:0.0},{at.Z:0.0}, pad at {goal.X:0.0},{goal.Z:0.0}");
        }
        // Drag on screen toward where the pad appears relative to the player.
        Vector2 dir;
        if (cam is not null)
        {
            var a = cam.WorldToScreenPoint(at);
            var b = cam.WorldToScreenPoint(at + Vector3.Normalize(flat));
            dir = MathX.SafeNormalize(new Vector2(b.X - a.X, b.Y - a.Y));
        }
        else
        {
            dir = MathX.SafeNormalize(new Vector2(-flat.X, flat.Z));
        }
        // Blocked (a wall, a new bench): side-step for a while, alternating sides. Timed in game
        // time, so a fast clock doesn't turn a short side-step into a long detour.
        float dt = engine.Time.DeltaTime;
        progressTimer -= dt;
        if (progressTimer <= 0f)
        {
            progressTimer = 1f;
            if (sideStep <= 0f && Vector3.Distance(at, lastPlayerPos) < 0.3f)
            {
                sideStep = 0.8f;
                sideSign = -sideSign;
            }
            lastPlayerPos = at;
        }
        if (sideStep > 0f)
        {
            sideStep -= dt;
            dir = MathX.SafeNormalize(new Vector2(-dir.Y, dir.X) * sideSign - dir * 0.3f);
        }
        // Walk at most half the distance left in one frame, so the pad is never jumped over.
        // The drag stays inside the joystick ring, so its centre stays where the press began.
        float longest = MathF.Max(MinDrag, player.jostickBigSize * 0.95f);
        float strength = perPixel > 0f ? Math.Clamp(left * 0.5f / perPixel, MinDrag, longest) : longest;
        if (!down)
        {
            pointer = Centre;
            down = true;
            return;
        }
        pointer = Centre + dir * strength;
    }

    private void Tap(Vector2 at)
    {
        pointer = at;
        down = true;
        holdFrames = 3;
    }
}
