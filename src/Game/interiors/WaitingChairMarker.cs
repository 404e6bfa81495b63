using System.Numerics;
using Skyline.Game.Flow;
using Skyline.Platform;

namespace Skyline.Game.Interiors;

/// Shows the player which chair to go to: a bobbing arrow over the customer who sits waiting for his cut (none while
/// the hair is being cut or nobody waits), and the same place marked on the minimap and the map.
public sealed class WaitingChairMarker : Behaviour
{
    public SceneObject? arrow;
    public GameHud? hud;
    public Color mapColour = Color.Hex("#FFC94A");
    public float height = 2.3f;

    private const float BobMetres = 0.15f, BobPerSecond = 2.5f;

    /// The customer the arrow stands over now, for tests.
    public BarberShopCustomer? Marked { get; private set; }

    protected override void AfterAnimation()
    {
        var shop = BarberShopManager.instance;
        var waiting = shop.Exists() ? shop.waitingCustomer : null;
        Marked = waiting.Exists() && waiting.startCheckingForPlayer ? waiting : null;
        if (arrow.Exists())
        {
            if (arrow.ActiveSelf != Marked is not null) arrow.SetActive(Marked is not null);
            if (Marked is not null)
                arrow.Position = Marked.Owner.Position + new Vector3(0, height + BobMetres * MathF.Sin(Time.RealNow * BobPerSecond), 0);
        }
        if (hud.Exists()) hud.ShowGoal(Marked?.Owner.Position, mapColour);
    }
}
