namespace SoleStreet.Platform;

/// <summary>
/// The running render components of one engine, kept in flat lists so the host can draw a frame
/// without walking the hierarchy or allocating. Particle bursts are simulated here, in the
/// animation phase, so headless runs and tests see the same particle counts as the window.
/// </summary>
public sealed class RenderWorld
{
    private readonly Engine engine;
    private readonly SwapList<MeshRenderer> meshes = new();
    private readonly SwapList<SpriteRenderer> sprites = new();
    private readonly SwapList<ParticleEmitter> emitters = new();
    private readonly List<LightSource> lights = [];

    private RenderWorld(Engine engine)
    {
        this.engine = engine;
        engine.Hook(FramePhase.Particles, SimulateParticles);
    }

    public static RenderWorld Of(Engine engine) => engine.GetOrAddSystem(static e => new RenderWorld(e));

    /// <summary>The current engine's render world.</summary>
    public static RenderWorld Current => Of(Engine.Current);

    public IReadOnlyList<MeshRenderer> Meshes => meshes.Items;
    public IReadOnlyList<SpriteRenderer> Sprites => sprites.Items;
    public IReadOnlyList<ParticleEmitter> Emitters => emitters.Items;

    /// <summary>The scene's light: the first running one, or null (the host then uses a default).</summary>
    public LightSource? Light => lights.Count > 0 ? lights[0] : null;

    internal void Add(MeshRenderer r) => meshes.Add(r);
    internal void Remove(MeshRenderer r) => meshes.Remove(r);
    internal void Add(SpriteRenderer r) => sprites.Add(r);
    internal void Remove(SpriteRenderer r) => sprites.Remove(r);
    internal void Add(ParticleEmitter r) => emitters.Add(r);
    internal void Remove(ParticleEmitter r) => emitters.Remove(r);

    internal void Add(LightSource l)
    {
        if (!lights.Contains(l)) lights.Add(l);
    }

    internal void Remove(LightSource l) => lights.Remove(l);

    private void SimulateParticles()
    {
        if (!engine.Drawn) return;
        float dt = engine.Time.DeltaTime;
        var list = emitters.Items;
        for (int i = 0; i < list.Count; i++) list[i].Simulate(dt);
    }

    /// <summary>Swap-remove list whose members remember their index, so removal is O(1).</summary>
    private sealed class SwapList<T> where T : Renderer
    {
        private readonly List<T> items = [];

        public List<T> Items => items;

        public void Add(T item)
        {
            if (item.renderSlot >= 0) return;
            item.renderSlot = items.Count;
            items.Add(item);
        }

        public void Remove(T item)
        {
            int i = item.renderSlot;
            if (i < 0 || i >= items.Count) return;
            int last = items.Count - 1;
            if (i != last)
            {
                var moved = items[last];
                items[i] = moved;
                moved.renderSlot = i;
            }
            items.RemoveAt(last);
            item.renderSlot = -1;
        }

    }
}
