namespace SoleStreet.Platform;

/// <summary>
/// The running render components of one engine, kept in flat lists so the host can draw a frame
/// without walking the hierarchy or allocating. Particle bursts are simulated here, in the
/// animation phase, so headless runs and tests see the same particle counts as the window.
/// </summary>
public sealed class RenderWorld
{
    private readonly Engine engine;
    private readonly SlotList<MeshRenderer> meshes = new();
    private readonly SlotList<SpriteRenderer> sprites = new();
    private readonly SlotList<ParticleEmitter> emitters = new();
    private readonly List<LightSource> lights = [];

    private RenderWorld(Engine engine)
    {
        this.engine = engine;
        engine.Hook(FramePhase.Animation, SimulateParticles);
    }

    public static RenderWorld Of(Engine engine) => engine.GetOrAddSystem(static e => new RenderWorld(e));

    /// <summary>The current engine's render world.</summary>
    public static RenderWorld Current => Of(Engine.Current);

    public IReadOnlyList<MeshRenderer> Meshes => meshes.Items;
    public IReadOnlyList<SpriteRenderer> Sprites => sprites.Items;
    public IReadOnlyList<ParticleEmitter> Emitters => emitters.Items;

    /// <summary>The scene's light: the first running one, or null (the host then uses a default).</summary>
    public LightSource? Light => lights.Count > 0 ? lights[0] : null;

    internal void Add(MeshRenderer r) => meshes.Add(r, ref r.renderSlot);
    internal void Remove(MeshRenderer r) => meshes.Remove(ref r.renderSlot);
    internal void Add(SpriteRenderer r) => sprites.Add(r, ref r.renderSlot);
    internal void Remove(SpriteRenderer r) => sprites.Remove(ref r.renderSlot);
    internal void Add(ParticleEmitter r) => emitters.Add(r, ref r.renderSlot);
    internal void Remove(ParticleEmitter r) => emitters.Remove(ref r.renderSlot);

    internal void Add(LightSource l)
    {
        if (!lights.Contains(l)) lights.Add(l);
    }

    internal void Remove(LightSource l) => lights.Remove(l);

    private void SimulateParticles()
    {
        float dt = engine.Time.DeltaTime;
        var list = emitters.Items;
        for (int i = 0; i < list.Count; i++) list[i].Simulate(dt);
    }

    /// <summary>Swap-remove list whose members remember their index, so removal is O(1).</summary>
    private sealed class SlotList<T> where T : Renderer
    {
        private readonly List<T> items = [];

        public List<T> Items => items;

        public void Add(T item, ref int slot)
        {
            if (slot >= 0) return;
            slot = items.Count;
            items.Add(item);
        }

        public void Remove(ref int slot)
        {
            int i = slot;
            if (i < 0 || i >= items.Count) return;
            int last = items.Count - 1;
            if (i != last)
            {
                var moved = items[last];
                items[i] = moved;
                SetSlot(moved, i);
            }
            items.RemoveAt(last);
            slot = -1;
        }

        private static void SetSlot(T item, int slot)
        {
            switch (item)
            {
                case MeshRenderer m: m.renderSlot = slot; break;
                case SpriteRenderer s: s.renderSlot = slot; break;
                case ParticleEmitter p: p.renderSlot = slot; break;
            }
        }
    }
}
