/*
 * Runs the court players and their basketball with coroutines, tweens and animation states. Court
 * code assigns the target points first, then calls PlayBasket, PlayTennis and Serve, or
 * StartSkating. A basket shot throws the ball's rigidbody; the ball counts its floor hits,
 * vanishes and calls ResetBallPosition on its player. That call clears the flags that hold back
 * the next shot, so the player, the court's loop and the ball depend on each other's state.
 */
using System.Numerics;
using SoleStreet.Platform;

namespace SoleStreet.Game;

/// <summary>A court player (shooting, rallying, skating) or a pedestrian walking a street back and forth.</summary>
public sealed partial class CharacterController : Behaviour
{
    /// <summary>
    /// Doubles as the animation's speed value in Play and as the street pace, which SetRoute raises
    /// by a random amount of up to 2.
    /// </summary>
    public float moveSpeed = 5f;
    public float shootForce = 15f;
    public float upForce = 15f;
    public Animator? customAnim;
    public CustomCharacterAnimator? customCharacterAnimator;
    public Animator? animator;
    public bool run;
    public bool playing;
    public bool playingBasket;
    public bool playingTennis;
    public bool firstInit = true;
    public Vector3 basketPoint;
    public Vector3 shootPoint;
    /// <summary>
    /// Local to the ball's parent, unlike the shoot and basket points, which are world positions.
    /// </summary>
    public Vector3 ballInitialPos;
    /// <summary>
    /// World point where the rally ball meets this player; left at zero, the tennis court computes
    /// a forehand point instead.
    /// </summary>
    public Vector3 ballTarget;
    public Vector3 tennisTargetPoint;
    public GameObject? Racket;
    /// <summary>The ball this player shoots (a body with a <see cref="BasketBallController"/>).</summary>
    public GameObject? ball;

    protected override void Awake()
    {
        customCharacterAnimator ??= GetComponentInChildren<CustomCharacterAnimator>(true);
        // Resolved second because the custom animator's own Animator is preferred over a search of
        // the children.
        animator ??= customCharacterAnimator?.animator ?? GetComponentInChildren<Animator>(true);
        animator?.SetFloat("speed", walkAnimSpeed);
        if (customAnim is not null) customAnim.enabled = false;
    }

    private void Play(string state)
    {
        if (animator is null) return;
        animator.Play(state);
        // The rig's walk cycle follows the speed parameter: standing still means 0.
        animator.SetFloat("speed", state is "idle" or CharacterFactory.ServeState ? 0f : moveSpeed);
    }

    private void Face(Vector3 at, float seconds)
    {
        var d = at - transform.position;
        // Height is dropped so the body stays upright; a target directly above or below leaves no
        // direction to normalise, so the rotation is kept.
        d.Y = 0;
        if (d.LengthSquared() < 1e-6f) return;
        var rot = MathX.LookRotation(Vector3.Normalize(d), MathX.Up);
        if (seconds <= 0f) transform.rotation = rot;
        else transform.TweenRotateQuaternion(rot, seconds);
    }

    // ---- basketball ----

    public void PlayBasket() => StartCoroutine(PlayBasketSequence());

    private IEnumerator<Wait> PlayBasketSequence()
    {
        // Set before the first wait, so the court's loop skips this player during the four-second
        // walk-in as well as the shot.
        playing = true;
        if (firstInit)
        {
            firstInit = false;
            Play(CharacterFactory.WalkState);
            Face(shootPoint, 0f);
            transform.TweenMove(shootPoint, 2f);
            yield return Wait.Seconds(2f);
            Play("idle");
            yield return Wait.Seconds(1f);
            Face(basketPoint, 1f);
            yield return Wait.Seconds(1f);
        }
        // Stops a second sequence from pulling back a ball that is still in play.
        if (playingBasket) yield break;
        playingBasket = true;
        Play("idle");
        var body = ball?.GetComponent<Rigidbody>();
        if (ball is not null)
        {
            if (body is not null)
            {
                // Physics must not move the ball while it is held, and leftover speed would carry
                // into the next throw.
                body.isKinematic = true;
                body.velocity = Vector3.Zero;
            }
            ball.transform.localPosition = ballInitialPos;
            ball.SetActive(true);
        }
        if (customCharacterAnimator is not null) customCharacterAnimator.holdingBall = true;
        yield return Wait.Seconds(0.3f);
        if (ball is not null && body is not null)
        {
            body.isKinematic = false;
            var from = ball.transform.position;
            // upForce is added before normalising, so it steepens the throw without speeding it
            // up: a basket 10 away at ball height with upForce 15 gives about 56 degrees, still at
            // shootForce.
            var aim = basketPoint + 0.05f * Rng.insideUnitSphere - from + upForce * MathX.Up;
            body.AddForce(shootForce * MathX.SafeNormalize(aim), ForceMode.VelocityChange);
            body.AddTorque(10f * transform.forward, ForceMode.VelocityChange);
        }
        yield return Wait.Seconds(0.3f);
        if (customCharacterAnimator is not null) customCharacterAnimator.holdingBall = false;
    }

    /// <summary>The ball has gone: the player may shoot again.</summary>
    public void ResetBallPosition()
    {
        // Both flags must clear: playing lets the court call again, playingBasket lets the
        // sequence past its guard. The ball itself is repositioned only when the next shot starts.
        playing = false;
        playingBasket = false;
        var body = ball?.GetComponent<Rigidbody>();
        if (body is not null)
        {
            body.isKinematic = true;
            body.velocity = Vector3.Zero;
        }
        var b = ball?.GetComponent<BasketBallController>();
        if (b is not null) b.bounce = 0;
    }

    // ---- tennis ----

    public void PlayTennis()
    {
        if (playingTennis) return;
        Racket?.SetActive(true);
        playingTennis = true;
        Face(tennisTargetPoint, 0f);
    }

    public void Serve()
    {
        Play(CharacterFactory.ServeState);
        // The swing: the racket punches forward and settles back.
        Racket?.transform.TweenPunchRotation(new Vector3(-80f, 0f, 0f), 0.45f, 1, 0.3f);
    }

    // ---- skating ----

    public void StartSkating(int trick)
    {
        if (customAnim is not null)
        {
            // Awake switched this animator off, so it is enabled before its trick plays; trick 1
            // selects "skateJump1".
            customAnim.enabled = true;
            customAnim.Play(string.Format(System.Globalization.CultureInfo.InvariantCulture, "skateJump{0}", trick));
        }
        Play(CharacterFactory.SkatingState);
        if (customCharacterAnimator is not null) customCharacterAnimator.footFixedWhenSkating = true;
    }
}

/// <summary>A court player's ball: it vanishes after a few bounces and hands itself back.</summary>
public sealed class BasketBallController : Behaviour
{
    public const string FloorLayer = "Floor";

    public int bounceCount = 2;
    public int bounce;
    public float ballDisappearTimer = 1f;
    public float timer;
    public bool isActive;
    public CharacterController? player;

    protected override void OnCollisionEnter(Collision collision)
    {
        int floor = LayerMask.NameToLayer(FloorLayer);
        // Hits beyond bounceCount are ignored, so Disappear starts once per shot: with 2, the
        // second floor hit starts it and a third does nothing.
        if (floor < 0 || collision.gameObject.layer != floor || bounce >= bounceCount) return;
        bounce += 1;
        if (bounce == bounceCount) StartCoroutine(Disappear());
    }

    private IEnumerator<Wait> Disappear()
    {
        // Keeps the timeout in Update from vanishing the ball while this countdown runs.
        isActive = true;
        yield return Wait.Seconds(ballDisappearTimer);
        Vanish();
    }

    private void Vanish()
    {
        // Cleared on every vanish, or a ball stuck after its first regular vanish would never come back.
        isActive = false;
        timer = 0f;
        // Resetting first: hiding the ball stops this component.
        player?.ResetBallPosition();
        gameObject.SetActive(false);
    }

    protected override void Update()
    {
        // The timeout clock runs only after a first floor hit, and stops once the player's reset
        // zeroes bounce.
        if (bounce <= 0) return;
        // A ball stuck somewhere without bouncing enough comes back after a while.
        if (timer > 10f && !isActive)
        {
            timer = 0f;
            Vanish();
        }
        timer += Time.deltaTime;
    }
}
