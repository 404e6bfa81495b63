using System.Numerics;
using Skyline.Game.Flow;
using Skyline.Platform;
using Skyline.Platform.Packs.Vehicles;
using Skyline.Platform.UI;

namespace Skyline.Game.Vehicles;

/// The driving HUD's speed read-out: bottom centre, between the steering and the pedals, while the hero has the
/// controls of a car or a motorbike; in km/h or mph as the settings say.
public sealed class Speedometer : Behaviour
{
    public GamePlayManager? manager;
    public UIText? reading;
    public UIText? unit;
    public SceneObject? panel;

    public const float MetresPerSecondToKmh = 3.6f, MetresPerSecondToMph = 2.2369363f;
    private const int MaxShown = 400;

    // Readings are looked up, not formatted, so a speed changing every frame costs nothing.
    private static readonly string[] Numbers = BuildNumbers();
    private int shown = -1;
    private bool mph;

    /// The speed the read-out shows now (in its unit), or -1 while hidden.
    public int Shown => panel.Exists() && panel.ActiveSelf ? shown : -1;

    protected override void OnCreated()
    {
        GameSettings.SpeedUnit.Changed += OnUnitChanged;
        OnUnitChanged();
    }

    protected override void OnDestroyed() => GameSettings.SpeedUnit.Changed -= OnUnitChanged;

    private void OnUnitChanged()
    {
        mph = GameSettings.SpeedUnit.Value == "mph";
        if (unit.Exists()) unit.text = mph ? "MPH" : "KM/H";
        shown = -1;
    }

    protected override void Update()
    {
        float? speed = DrivenSpeed();
        if (panel.Exists() && panel.ActiveSelf != speed.HasValue) panel.SetActive(speed.HasValue);
        if (speed is not { } metresPerSecond || !reading.Exists()) return;
        int value = Math.Clamp((int)MathF.Round(MathF.Abs(metresPerSecond) * (mph ? MetresPerSecondToMph : MetresPerSecondToKmh)), 0, MaxShown);
        if (value == shown) return;
        shown = value;
        reading.text = Numbers[value];
    }

    /// The speed of what the hero drives with the controls in his hands (m/s), or nothing on foot.
    private float? DrivenSpeed()
    {
        if (!manager.Exists() || !manager.isDriving || !manager.playerIsReadyToDrive || !manager.activePlayer.Exists()) return null;
        if (manager.activePlayer.Get<CarController>() is { } car) return car.ForwardSpeed;
        if (manager.activePlayer.Get<MotorbikeController>() is { } bike) return bike.ForwardSpeed;
        return null;
    }

    private static string[] BuildNumbers()
    {
        var numbers = new string[MaxShown + 1];
        for (int i = 0; i <= MaxShown; i++) numbers[i] = i.ToString(System.Globalization.CultureInfo.InvariantCulture);
        return numbers;
    }

    /// The read-out under the HUD root: a dark rounded panel with the unit over the number, shown while driving.
    public static Speedometer Build(SceneObject root, GamePlayManager manager, Sprite? panelSprite)
    {
        // The behaviour sits on a holder that stays on, so it can show its panel again.
        var holder = UIBuild.Group(root, "Speedometer");
        holder.Place(new Vector2(0.5f, 1f), new Vector2(0f, -36f), new Vector2(250f, 132f), new Vector2(0.5f, 1f));
        var panel = UIBuild.Image(holder.Owner, "SpeedometerPanel", panelSprite, new Color(0.05f, 0.07f, 0.12f, 0.72f));
        panel.Rect.Stretch();
        var reading = UIBuild.Text(panel.Owner, "SpeedReading", "0", 76f, Color.White, bold: true);
        reading.Rect.Place(new Vector2(0.5f, 1f), new Vector2(0f, -8f), new Vector2(240f, 84f), new Vector2(0.5f, 1f));
        var unit = UIBuild.Text(panel.Owner, "SpeedUnit", "KM/H", 30f, new Color(0.85f, 0.88f, 0.95f, 1f));
        unit.Rect.Place(new Vector2(0.5f, 0f), new Vector2(0f, 8f), new Vector2(240f, 36f), new Vector2(0.5f, 0f));
        var meter = holder.Owner.Add<Speedometer>();
        meter.manager = manager;
        meter.panel = panel.Owner;
        meter.reading = reading;
        meter.unit = unit;
        meter.OnUnitChanged();
        panel.Owner.SetActive(false);
        return meter;
    }
}
