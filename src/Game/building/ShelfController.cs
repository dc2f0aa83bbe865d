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
    public Color spriteHoverColor = new(60 / 255f, 44 / 255f, 106 / 255f, 156 / 255f);
    public int spawnDuration = 2;
    public float waitTime;
    public bool canPick = true;
    public List<GameObject> accessories = [];
    public Color areaDefaultColor = Color.white;

    public Accessory? _accessory => accessory;

    public void Init()
    {
        rewardUnlockIndex = ParentUnlocklable.shelfIndexer++;
        var tag = MoneyFormat.GetMoneyStr(accessory?.Price ?? 0f) + "$";
        if (priceTagSlot is not null) priceTagSlot.text = tag;
        if (lockShoePriceSlot is not null) lockShoePriceSlot.text = tag;
        accessories = accessoriesParent is null
            ? []
            : accessoriesParent.transform.Children
                .OrderByDescending(c => c.localPosition.Y)
                .ThenBy(c => c.localPosition.Z)
                .Select(c => c.gameObject)
                .ToList();
        var sprite = PickSprite;
        if (sprite is not null) areaDefaultColor = sprite.color;
        SetUnlock();
    }

    private SpriteRenderer? PickSprite => pickArea?.GetComponent<SpriteRenderer>();

    public override void ShowLockState(bool anims)
    {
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
        if (state == Status.unlocked) return;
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
        unlockObject?.SetActive(false);
        disableObject?.SetActive(false);
        pickArea?.SetActive(true);
        accessoriesParent?.SetActive(true);
        HideModels();
        selectedModel?.SetActive(true);
        if (!hideShelfGroup) shelvesParent?.SetActive(true);
    }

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

    protected override void OnTriggerEnter(Collider other)
    {
        if (GameLayers.IsPlayer(other))
        {
            waitForUnlock = unlockWaitDuration;
            var sprite = PickSprite;
            if (sprite is not null) sprite.color = spriteHoverColor;
        }
        OnTriggerEnterEvent?.Invoke(other);
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (GameLayers.IsPlayer(other))
        {
            var sprite = PickSprite;
            if (sprite is not null) sprite.color = areaDefaultColor;
            LeftWhileLocked();
        }
        OnTriggerExitEvent?.Invoke(other);
    }
}
