/*
 * Checks what Instantiate copies, what it leaves shared and when the copy wakes up. Shop has one
 * field for each kind of value, and the first test fills them in on a prefab with two children,
 * copies it under a moved parent and compares field by field. The second test follows a copy of an
 * inactive template, where awakeCount shows which of the two objects has been woken.
 */
using System.Numerics;

namespace SoleStreet.Platform.Tests.Core;

public class InstantiateTests
{
    [Serializable]
    public sealed class Slot
    {
        public Transform? point;
        public int capacity;
    }

    private sealed class Shop : Behaviour
    {
        public Transform? door;                 // inside the prefab → remapped
        public GameObject? street;              // outside → kept
        public List<Transform> seats = [];      // list of inside refs → new list, remapped
        public Slot[] slots = [];               // serializable class → deep copy, remapped
        public int price = 10;
        public Vector3 offset;
        public bool open;
        public string label = "";
        public float[] weights = [];
        public Vector3? spot;
        public VoidEvent onOpen = new();
        public Dictionary<int, int> cache = new() { [1] = 1 }; // run-time state, not copied
        private int hidden = 5;                 // not authored, not copied
        [SerializeField] private int authoredPrivate = 1;
        [NonSerialized] public int awakeCount; // run-time only

        /// <summary>
        /// These two properties let the test reach the private fields, one marked for copying and
        /// one not.
        /// </summary>
        public int Hidden { get => hidden; set => hidden = value; }
        public int AuthoredPrivate { get => authoredPrivate; set => authoredPrivate = value; }
        protected override void Awake() => awakeCount++;
    }

    [Fact]
    public void Copy_points_inside_references_at_the_copy_and_keeps_outside_ones()
    {
        var e = TestEngine.Create();
        var street = new GameObject("street");
        var prefab = new GameObject("shop");
        var door = new GameObject("door");
        door.transform.SetParent(prefab.transform);
        door.transform.localPosition = new Vector3(0, 0, 2);
        var seat = new GameObject("seat");
        seat.transform.SetParent(prefab.transform);
        var shop = prefab.AddComponent<Shop>();
        shop.door = door.transform;
        shop.street = street;
        shop.seats.Add(seat.transform);
        shop.slots = [new Slot { point = seat.transform, capacity = 3 }];
        shop.price = 42;
        shop.offset = new Vector3(1, 2, 3);
        shop.open = true;
        shop.label = "Sole";
        shop.weights = [0.5f, 2f];
        shop.spot = new Vector3(4, 5, 6);
        shop.Hidden = 99;
        shop.AuthoredPrivate = 7;
        shop.cache[2] = 2;
        // The event's target is the prefab's own Shop, so in the copy it must point at the copied
        // Shop.
        shop.onOpen.persistentCalls.Add(new PersistentCall(shop, "ToString"));

        var parent = new GameObject("row");
        parent.transform.position = new Vector3(10, 0, 0);
        // Only the component is passed, but its whole object is copied, children included, and the
        // matching component of the copy is returned.
        var copy = EngineObject.Instantiate(shop, parent.transform);

        Assert.NotSame(shop, copy);
        Assert.Equal("shop(Clone)", copy.gameObject.name);
        Assert.Same(copy.transform, copy.door!.parent);
        Assert.Equal("door", copy.door.gameObject.name);
        Assert.Same(street, copy.street);
        Assert.NotSame(shop.seats, copy.seats);
        // Found through the copy's own children, which proves that the list entry points at the
        // new seat and not at the prefab's.
        Assert.Same(copy.transform.Find("seat"), copy.seats[0]);
        Assert.NotSame(shop.slots[0], copy.slots[0]);
        Assert.Same(copy.transform.Find("seat"), copy.slots[0].point);
        Assert.Equal(3, copy.slots[0].capacity);
        Assert.Equal(42, copy.price);
        Assert.Equal(new Vector3(1, 2, 3), copy.offset);
        Assert.True(copy.open);
        Assert.Equal("Sole", copy.label);
        Assert.NotSame(shop.weights, copy.weights);
        Assert.Equal([0.5f, 2f], copy.weights);
        Assert.Equal(new Vector3(4, 5, 6), copy.spot);
        // The source holds 99; the copy keeps the 5 from its field initializer. The cache below
        // likewise has only its initial entry, not the source's two.
        Assert.Equal(5, copy.Hidden);
        Assert.Equal(7, copy.AuthoredPrivate);
        Assert.Single(copy.cache);
        Assert.Same(copy, copy.onOpen.persistentCalls[0].target);
        // The parent's x of 10 plus the door's local z of 2: the copy keeps its local placement
        // under the new parent.
        Assert.Equal(new Vector3(10, 0, 2), copy.door.position);
        // The prefab's own Awake has already counted 1, so a copied counter would read 2 here.
        Assert.Equal(1, copy.awakeCount);
        // the original is untouched
        Assert.Same(door.transform, shop.door);
        Assert.Same(shop, shop.onOpen.persistentCalls[0].target);
    }

    [Fact]
    public void Inactive_template_copies_stay_asleep_until_activated()
    {
        var e = TestEngine.Create();
        var template = new GameObject("t");
        // Has to come before AddComponent; on an active object Shop would wake at once.
        template.SetActive(false);
        var shop = template.AddComponent<Shop>();
        var copy = EngineObject.Instantiate(template);
        Assert.False(copy.activeSelf);
        Assert.Equal(0, copy.GetComponent<Shop>()!.awakeCount);
        copy.SetActive(true);
        Assert.Equal(1, copy.GetComponent<Shop>()!.awakeCount);
        // Waking the copy leaves the template asleep.
        Assert.Equal(0, shop.awakeCount);
    }
}
