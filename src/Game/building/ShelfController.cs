/*
 * Runs a shelf that is shown locked, disabled or unlocked and hands out its stock one model at a
 * time. Init sorts the stock and notes the pick area's colour, then lets SetUnlock settle the
 * state. A pick goes through CanStack, StartStack and Stacked in that order, and ReturnModel puts
 * the model back later. No stock count is kept: a model is in stock while it is active in the
 * hierarchy, so switching accessoriesParent off empties the shelf for pickers as well as for the
 * eye.
 */
using System.Numerics;
using SoleStreet.Platform;
using SoleStreet.Platform.UI;

namespace SoleStreet.Game;

/// <summary>A shelf of one accessory kind; it replaces the whole unlock display of the base.</summary>
public partial class ShelfController : UnlockableController
{
    public Accessory? accessory;
    public GameObject? accessoriesParent;
    public GameObject? shelvesParent;
    public GameObject? pickArea;
    public Text? priceTagSlot;
    public Text? lockShoePriceSlot;
    public bool hideShelfGroup;
    /// <summary>
    /// Tint of the pick area while the player stands in it; OnTriggerExit puts areaDefaultColor
    /// back.
    /// </summary>
    public Color spriteHoverColor = new(60 / 255f, 44 / 255f, 106 / 255f, 156 / 255f);
    public int spawnDuration = 2;
    public float waitTime;
    public bool canPick = true;
    public List<GameObject> accessories = [];
    public Color areaDefaultColor = Color.white;

    public Accessory? _accessory => accessory;

    /// <summary>
    /// Meant to run once per shelf, since each call uses up an index: with shelfIndexer at 3 this
    /// shelf gets 3 and the next one 4. The order of the Init calls therefore decides
    /// rewardUnlockIndex.
    /// </summary>
    public void Init()
    {
        rewardUnlockIndex = ParentUnlocklable.shelfIndexer++;
        var tag = LevelController.GetMoneyStr(accessory?.Price ?? 0f) + "$";
        if (priceTagSlot is not null) priceTagSlot.text = tag;
        if (lockShoePriceSlot is not null) lockShoePriceSlot.text = tag;
        // This order is the picking order, because StartStack takes the first active entry. Models
        // at (Y 1, Z 0.2), (Y 1, Z 0) and (Y 0.5, Z 0) are taken second, first and third.
        accessories = accessoriesParent is null
            ? []
            : accessoriesParent.transform.Children
                .OrderByDescending(c => c.localPosition.Y)
                .ThenBy(c => c.localPosition.Z)
                .Select(c => c.gameObject)
                .ToList();
        // Read before any trigger can tint the area; reading it later could store the hover colour
        // as the default. With no renderer to ask, the field's own value stays.
        areaDefaultColor = PickAreaColor ?? areaDefaultColor;
        SetUnlock();
    }

    private SpriteRenderer? PickSprite => pickArea?.GetComponent<SpriteRenderer>();

    /// <summary>
    /// The sprite's colour wins; the mesh material is asked only when there is no sprite, and the
    /// result is null when there is neither.
    /// </summary>
    private Color? PickAreaColor =>
        PickSprite?.color ?? pickArea?.GetComponent<MeshRenderer>()?.material?.color;

    /// <summary>The pick area's sprite and, if it has one, its material take <paramref name="c"/>.</summary>
    private void TintPickArea(Color c)
    {
        var sprite = PickSprite;
        if (sprite is not null) sprite.color = c;
        var mesh = pickArea?.GetComponent<MeshRenderer>();
        if (mesh?.material is { } m) m.color = c;
    }

    public override void ShowLockState(bool anims)
    {
        // An auto-unlocking shelf skips the locked look. The flag turns round on the way: anims
        // true means init false, which plays the coroutine.
        if (autoUnlock)
        {
            Unlock(!anims, true);
            return;
        }
        state = Status.locked;
        unlockObject?.SetActive(true);
        HideModels();
        pickArea?.SetActive(false);
        disableObject?.SetActive(false);
        accessoriesParent?.SetActive(false);
    }

    public override void ShowDisableState(bool animations)
    {
        state = Status.disable;
        unlockObject?.SetActive(false);
        HideModels();
        accessoriesParent?.SetActive(false);
        disableObject?.SetActive(true);
        pickArea?.SetActive(false);
    }

    // Raises no OnUnlock: none of the base's unlock effects happen for a shelf.
    public override void Unlock(bool init, bool checkInterstial)
    {
        // The state changes before the animation starts, so a second call while the models are
        // still popping in ends here and neither saves nor animates again.
        if (state == Status.unlocked) return;
        // An index outside the list leaves selectedModel as it was.
        if (selectedModelIndex >= 0 && selectedModelIndex < objectModels.Count) selectedModel = objectModels[selectedModelIndex];
        state = Status.unlocked;
        if (savedGame is not null)
        {
            savedGame.Unlocked = true;
            savedGame.modelIndex = selectedModelIndex;
        }
        TryLogStatus();
        // Saved whether or not it logged: a shelf that never logs must still come back unlocked.
        SaveGame();
        if (!init)
        {
            StartState(UnlockCoroutine(checkInterstial));
            return;
        }
        // The end state in one step, without effects; it must show the same objects that
        // UnlockCoroutine ends with.
        unlockObject?.SetActive(false);
        disableObject?.SetActive(false);
        pickArea?.SetActive(true);
        accessoriesParent?.SetActive(true);
        HideModels();
        selectedModel?.SetActive(true);
        if (!hideShelfGroup) shelvesParent?.SetActive(true);
    }

    /// <summary>
    /// Pops the stock in one model at a time, each together with the board of the same index.
    /// Twelve models take 12 × 0.12 + 0.1 = 1.54 seconds. Without accessoriesParent there are no
    /// models, and only the last 0.1 second is waited.
    /// </summary>
    protected override IEnumerator<Wait> UnlockCoroutine(bool checkInterstitial)
    {
        var level = Level;
        unlockObject?.SetActive(false);
        disableObject?.SetActive(false);
        unlockEffect?.SetActive(true);
        selectedModel?.SetActive(true);
        level?.stationUnlockFeedbacks.Play();
        if (!hideShelfGroup) shelvesParent?.SetActive(true);
        accessoriesParent?.SetActive(true);
        pickArea?.SetActive(true);
        var models = accessoriesParent is null ? [] : accessoriesParent.transform.Children.ToList();
        var boards = shelvesParent is null ? [] : shelvesParent.transform.Children.ToList();
        // Everything is hidden first so that the next loop can reveal it in turn. Boards beyond
        // the number of models are not touched and stand from the start.
        for (int i = 0; i < models.Count; i++)
        {
            models[i].gameObject.SetActive(false);
            if (i < boards.Count) boards[i].gameObject.SetActive(false);
        }
        var punch = new Vector3(0.3f);
        for (int i = 0; i < models.Count; i++)
        {
            if (i < boards.Count)
            {
                boards[i].gameObject.SetActive(true);
                boards[i].TweenPunchScale(punch, 0.3f, 10, 1f);
            }
            models[i].gameObject.SetActive(true);
            models[i].TweenPunchScale(punch, 0.3f, 10, 1f);
            level?.accessoryPickFeedbacks.Play();
            yield return Wait.Seconds(0.12f);
        }
        yield return Wait.Seconds(0.1f);
    }

    // ---- picking ----

    /// <summary>A stock model can be taken now.</summary>
    public bool CanStack()
    {
        if (!canPick) return false;
        // The guidance chain has not reached this shelf yet.
        if (arrowController?.parentArrowController is { processed: false }) return false;
        // Stock on a hidden shelf (locked, disabled) is not there to take.
        foreach (var a in accessories)
            if (a is not null && a && a.activeInHierarchy) return true;
        return false;
    }

    /// <summary>Takes the next stock model (top row first); <paramref name="stackModel"/> is what the picker carries.</summary>
    public void StartStack(out GameObject? stackModel, out GameObject? shelfModel)
    {
        // Null when nothing is in stock, so ask CanStack first. The model stays active here; until
        // Stacked hides it, another call finds the same one.
        shelfModel = accessories.Find(a => a is not null && a && a.activeInHierarchy);
        stackModel = accessory?.StackModel;
        if (arrowController is not null && arrowController.gameObject.activeSelf) arrowController.Disable();
        Level?.playerController?.RemoveWaitingMission(gameObject);
    }

    /// <summary>The taken model has been carried off: it comes back after <see cref="waitTime"/> + <see cref="spawnDuration"/> seconds.</summary>
    public void Stacked(GameObject shelfModel, Vector3 defaultPosition)
    {
        // Hiding the model is what takes it out of stock. The position is a world position, put
        // back here because the model may have been moved while it was carried off. With the
        // default fields the wait is 0 + 2 = 2 seconds.
        shelfModel.SetActive(false);
        shelfModel.transform.position = defaultPosition;
        StartCoroutine(ReturnModel(shelfModel, defaultPosition, waitTime + spawnDuration));
    }

    private IEnumerator<Wait> ReturnModel(GameObject model, Vector3 defaultPosition, float delay)
    {
        yield return Wait.Seconds(delay);
        // Tested again because the model may be gone by the end of the wait.
        if (!model) yield break;
        model.transform.position = defaultPosition;
        model.SetActive(true);
        model.transform.TweenPunchScale(new Vector3(0.3f), 0.3f, 10, 1f);
    }

    protected override void OnTriggerEnter(Collider other)
    {
        // Only the player resets the unlock wait and tints the area, but the event below is raised
        // for every collider that enters.
        if (GameLayers.IsPlayer(other))
        {
            waitForUnlock = unlockWaitDuration;
            TintPickArea(spriteHoverColor);
        }
        OnTriggerEnterEvent?.Invoke(other);
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (GameLayers.IsPlayer(other))
        {
            TintPickArea(areaDefaultColor);
            LeftWhileLocked();
        }
        OnTriggerExitEvent?.Invoke(other);
    }
}
