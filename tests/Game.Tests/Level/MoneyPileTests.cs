using System.Numerics;
using SoleStreet.Platform;

namespace SoleStreet.Game.Tests.Level;

/// <summary>Money piles on a small floor: landing, merging and the flights that pay them out.</summary>
public class MoneyPileTests
{
    internal sealed class PileFixture : IDisposable
    {
        public GameTestWorld W { get; } = new();
        public LevelController Level { get; }
        public GameDataController Data { get; }
        public PlayerController Player { get; }
        public GameObject Template { get; }

        public PileFixture(int coins = 0)
        {
            var d = new GameObject("data");
            using (W.Engine.Batch())
            {
                var c = d.AddComponent<GameDataController>();
                c.defaultMoneyForDebug = coins;
                c.defaultDiamondForDebug = 0;
            }
            Data = d.GetComponent<GameDataController>()!;
            var floor = new GameObject("floor");
            var box = floor.AddComponent<BoxCollider>();
            box.size = new Vector3(40, 1, 40);
            box.center = new Vector3(0, -0.5f, 0);
            Level = new GameObject("level").AddComponent<LevelController>();
            Level.inGameCoinIcon = new GameObject("coinIcon").transform;
            Player = new GameObject("player").AddComponent<PlayerController>();
            Player.transform.position = new Vector3(8, 0, 0);
            Level.playerController = Player;
            Template = Prefabs.MoneyPile(new GameObject("templates").transform);
            W.Frames(1);
            Level.playing = true;
        }

        /// <summary>Drops a pile at <paramref name="at"/> (above the floor) as a customer would.</summary>
        public MoneyController Drop(Vector3 at, int amount, float wait = 0.6f)
        {
            var go = EngineObject.Instantiate(Template, null);
            go.transform.position = at;
            go.SetActive(true);
            var pile = go.GetComponent<MoneyController>()!;
            pile.moneyAmount = amount;
            pile.StartCoroutine(pile.Bounce(wait));
            return pile;
        }

        /// <summary>What the player's sweep does to a landed pile.</summary>
        public void Sweep(MoneyController pile)
        {
            pile.picked = true;
            pile.StartCoroutine(pile.Bounce(0));
            if (pile.cl is not null) pile.cl.enabled = false;
        }

        public void Dispose() => W.Dispose();
    }

    [Fact]
    public void A_dropped_pile_lands_as_a_collectable_trigger_on_the_money_layer()
    {
        using var f = new PileFixture();
        var pile = f.Drop(new Vector3(0, 1.5f, 0), 10);
        f.W.Seconds(0.3f);
        Assert.False(pile.bounce);
        Assert.NotEqual(MoneyController.MoneyLayer, pile.gameObject.layer);
        Assert.NotNull(pile.GetComponent<Rigidbody>());

        f.W.Seconds(0.5f);
        Assert.True(pile.bounce);
        Assert.Equal(MoneyController.MoneyLayer, pile.gameObject.layer);
        Assert.True(pile.cl!.isTrigger);
        Assert.Null(pile.GetComponent<Rigidbody>());
        Assert.False(pile.trail!.activeSelf);
        // The body fell while it had one: it lies on the floor, not where it was dropped.
        Assert.True(pile.transform.position.Y < 0.5f, $"pile at {pile.transform.position}");
    }
}
