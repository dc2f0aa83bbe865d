using SoleStreet.Platform;
using SoleStreet.Platform.UI;

namespace SoleStreet.Game;

/// <summary>A basketball machine customers play on; its money store fills per game.</summary>
public partial class AutomatController : UnlockableController
{
    public int maxStockSize;
    public int pricePerCustomer;
    public int currentStock;
    public GameObject? moneyContainer;
    public List<GameObject> monies = [];
    public float earnPerPack;
    public Image? fillBar;
    public Text? stockText;
    public GameObject? uiParent;
    public GameObject? customerStopPoint;
    public GameObject? basketPoint;
    public GameObject? dropPoint;
    public GameObject? pickMoneyParticle;
    public bool isAvailable = true;
    public VoidEvent OnStockReachedMax = new();

    public void Init()
    {
        var packs = moneyContainer is null ? [] : moneyContainer.transform.Children.Select(c => c.gameObject).ToList();
        earnPerPack = packs.Count == 0 ? 0 : maxStockSize / packs.Count;
        monies = packs
            .OrderBy(p => p.transform.position.Y)
            .ThenBy(p => p.transform.position.Z)
            .ThenBy(p => p.transform.position.X)
            .ToList();
        SetUnlock();
    }
}
