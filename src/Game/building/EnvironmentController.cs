using SoleStreet.Platform;

namespace SoleStreet.Game;

/// <summary>Fills a zone's streets with cars and its pavements with passers-by when the zone starts.</summary>
public sealed class EnvironmentController : Behaviour
{
    public int carCount = 20;
    /// <summary>Passers-by.</summary>
    public int customerCount = 20;
    public GameObject[] cars = [];
    public GameObject[] characters = [];
    /// <summary>Its descendants with sphere colliders are the street's intersection points.</summary>
    public Transform? intersectionsParent;
    /// <summary>Its descendants with more than one child are walking routes (child 0 and child 1 are the ends).</summary>
    public Transform? customerRouteParent;

    public List<GameObject> carPoints = [];
    public List<Transform> customerPoints = [];

    public readonly List<CarController> spawnedCars = [];
    public readonly List<CharacterController> spawnedWalkers = [];

    protected override void Start()
    {
        SpawnCars();
        SpawnWalkers();
    }

    /// <summary>Any template may be drawn, the last one included.</summary>
    private static GameObject? Draw(GameObject[] templates) =>
        templates.Length == 0 ? null : templates[Rng.Range(0, templates.Length)];

    private void SpawnCars()
    {
        carPoints.Clear();
        if (intersectionsParent is null) return;
        var points = intersectionsParent.GetComponentsInChildren<SphereCollider>().Select(c => c.gameObject);
        carPoints = Engine.Current.Random.Shuffled(points);
        int count = Math.Min(carCount, carPoints.Count);
        if (count < carCount)
            Log.Warning($"Street traffic of '{gameObject.name}': {carCount} cars wanted but only {carPoints.Count} intersection points; placing {count}");
        for (int i = 0; i < count; i++)
        {
            var template = Draw(cars);
            if (template is null) return;
            var copy = Instantiate(template, transform);
            var point = carPoints[i].transform;
            copy.transform.SetPositionAndRotation(point.position, point.rotation);
            copy.SetActive(true);
            var car = copy.GetComponent<CarController>();
            if (car is null) continue;
            car.Run(point);
            spawnedCars.Add(car);
        }
    }

    private void SpawnWalkers()
    {
        customerPoints.Clear();
        if (customerRouteParent is null || customerCount <= 0) return;
        foreach (var t in customerRouteParent.GetComponentsInChildren<Transform>())
            if (t != customerRouteParent && t.childCount > 1 && t.gameObject.activeInHierarchy) customerPoints.Add(t);
        if (customerPoints.Count == 0)
        {
            Log.Warning($"Street walkers of '{gameObject.name}': no route with two ends under '{customerRouteParent.name}'");
            return;
        }
        int r = 0;
        for (int i = 0; i < customerCount; i++)
        {
            var template = Draw(characters);
            if (template is null) return;
            var route = customerPoints[r];
            var copy = Instantiate(template, route, true);
            copy.SetActive(true);
            if (copy.GetComponent<CharacterController>() is { } walker)
            {
                // The first half (and one more) walk one way, the rest the other.
                if (i <= customerCount / 2) walker.SetRoute(route.GetChild(0), route.GetChild(1));
                else walker.SetRoute(route.GetChild(1), route.GetChild(0));
                spawnedWalkers.Add(walker);
            }
            r += 1;
            // After the last route the walk goes on from the second (the first has had its share);
            // with a single route it stays on it.
            if (r >= customerPoints.Count) r = customerPoints.Count > 1 ? 1 : 0;
        }
    }

    /// <summary>
    /// Sends <paramref name="count"/> more walkers out on the routes (the busy-zone measurements
    /// scale the crowd with it), round the routes as the first ones were; returns how many set off.
    /// </summary>
    public int AddWalkers(int count)
    {
        if (customerPoints.Count == 0 || count <= 0) return 0;
        int added = 0;
        for (int i = 0; i < count; i++)
        {
            var template = Draw(characters);
            if (template is null) break;
            var route = customerPoints[(spawnedWalkers.Count + i) % customerPoints.Count];
            var copy = Instantiate(template, route, true);
            copy.SetActive(true);
            if (copy.GetComponent<CharacterController>() is not { } walker) continue;
            if (i % 2 == 0) walker.SetRoute(route.GetChild(0), route.GetChild(1));
            else walker.SetRoute(route.GetChild(1), route.GetChild(0));
            spawnedWalkers.Add(walker);
            added++;
        }
        return added;
    }
}
