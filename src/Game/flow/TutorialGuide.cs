using System.Numerics;
using Skyline.Game.People;
using Skyline.Platform;

namespace Skyline.Game.Flow;

/// Keeps the tutorial's instruction panel in step with the course, whatever order the player takes it in: a panel
/// whose goal is met goes, and when none is left the panel of the next goal still open comes up. The goal of the
/// panel shown is marked on the minimap and the map. It runs after the course's own elements each frame, so the
/// panels they switch are put right before the frame is drawn.
public sealed class TutorialGuide : Behaviour
{
    public InstructionsScript? script;
    public GameHud? hud;
    /// The walk-to ring on the plaza, the ring by the car and the line across the street.
    public SceneObject? firstMarker, carMarker, streetMarker;
    public CivillianWalk? woman, man;
    public SceneObject? car, finalMarker;
    /// The panels the course's groups have no room for: the woman still to beat after the man, both down and the
    /// ring by the car next, and the line to drive through.
    public SceneObject? womanLeftPanel, ringPanel, linePanel;
    public Color markerColour = Color.Hex("#FFC94A"), womanColour = Color.Hex("#FF6FA8"), manColour = Color.Hex("#5BC0FF"), finalColour = Color.Hex("#6BE38A");
    /// Where the instruction panels stand (canvas units from the top).
    public float panelTop = 280f;
    private const float GapBelowWeapons = 12f;

    private Goal[] goals = [];

    private sealed class Goal
    {
        public SceneObject? panel;
        public Func<bool> met = () => false;
        public Func<bool> offered = () => true;
        public Func<SceneObject?> target = () => null;
        public Color colour;
    }

    /// The panel shown now (null while none is), for tests and the window.
    public SceneObject? ShownPanel { get; private set; }
    /// What the shown panel asks the player to reach, marked on the maps.
    public SceneObject? ShownTarget { get; private set; }

    private bool WomanDown => !woman.Exists() || woman.CivilianHp <= 0;
    private bool ManDown => !man.Exists() || man.CivilianHp <= 0;
    private static bool Driving => GamePlayManager.instance.Exists() && GamePlayManager.instance.isDriving;
    private static bool Shown(SceneObject? o) => o.Exists() && o.ActiveSelf;

    protected override void OnFirstFrame()
    {
        if (!script.Exists()) return;
        goals =
        [
            new Goal { panel = First(script.setOne), met = () => !Shown(firstMarker), target = () => firstMarker, colour = markerColour },
            new Goal { panel = First(script.setTwo), met = () => WomanDown, offered = () => !ManDown, target = () => woman?.Owner, colour = womanColour },
            new Goal { panel = womanLeftPanel, met = () => WomanDown, offered = () => ManDown, target = () => woman?.Owner, colour = womanColour },
            new Goal { panel = First(script.setThree), met = () => ManDown, offered = () => WomanDown, target = () => man?.Owner, colour = manColour },
            new Goal { panel = ringPanel, met = () => !Shown(carMarker) || Driving, offered = () => WomanDown && ManDown, target = () => carMarker, colour = markerColour },
            new Goal { panel = First(script.setFour), met = () => Driving, target = () => car, colour = markerColour },
            new Goal { panel = linePanel, met = () => !Shown(streetMarker), offered = () => Driving, target = () => streetMarker, colour = markerColour },
            new Goal { panel = First(script.setFive), target = () => finalMarker, colour = finalColour },
        ];
    }

    private static SceneObject? First(SceneObject[] group) => group.Length > 0 ? group[0] : null;

    protected override void AfterAnimation()
    {
        if (goals.Length == 0 || !script.Exists()) return;
        if (Shown(script.loadingStuff))
        {
            foreach (var g in goals)
                if (Shown(g.panel)) g.panel!.SetActive(false);
            Mark(null);
            return;
        }
        // One panel at a time: of those still right, the latest goal's (the car's panel comes up as the car is in
        // reach, wherever the player is in the course).
        Goal? shown = null;
        foreach (var g in goals)
        {
            if (!Shown(g.panel)) continue;
            if (g.met() || !g.offered()) g.panel!.SetActive(false);
            else
            {
                shown?.panel!.SetActive(false);
                shown = g;
            }
        }
        if (shown is null)
            foreach (var g in goals)
                if (g.panel.Exists() && g.offered() && !g.met())
                {
                    g.panel.SetActive(true);
                    shown = g;
                    break;
                }
        ShownPanel = shown?.panel;
        Mark(shown);
        StepAsideFromWeapons();
    }

    private void Mark(Goal? goal)
    {
        var target = goal?.target();
        ShownTarget = target.Exists() ? target : null;
        if (hud.Exists()) hud.ShowGoal(ShownTarget.Exists() ? ShownTarget.Position : null, goal?.colour ?? markerColour);
    }

    // The weapon selection opens across the top of the screen, where the panel stands: the panel moves down below it
    // while it is open, so the weapons it speaks of can be seen.
    private void StepAsideFromWeapons()
    {
        if (!ShownPanel.Exists() || ShownPanel.Find("Panel")?.Get<Platform.UI.UIRect>() is not { } rect) return;
        var weapons = hud.Exists() && hud.controls.Exists() ? hud.controls.weaponPanel : null;
        float top = panelTop;
        if (weapons.Exists() && weapons.ActiveInHierarchy && weapons.TryGet<Platform.UI.UIRect>(out var bar))
            top = MathF.Max(panelTop, bar.anchoredPosition.Y + bar.sizeDelta.Y + GapBelowWeapons);
        if (rect.anchoredPosition.Y != top) rect.anchoredPosition = new Vector2(rect.anchoredPosition.X, top);
    }
}
