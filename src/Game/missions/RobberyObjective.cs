using Skyline.Game.People;
using Skyline.Platform;
using Skyline.Platform.UI;

namespace Skyline.Game.Missions;

/// What the robbery asks of the player, on the play screen while the fight lasts: "Take down the robbers" and how
/// many still stand. A robber who is down counts as taken down at once, though his body keeps the fight open until
/// it is gone; the line goes when the last one falls.
public sealed class RobberyObjective : Behaviour
{
    public const string Objective = "Take down the robbers";

    public BankManager? bank;
    /// The panel holding both lines (shown while the fight lasts).
    public SceneObject? panel;
    public UIText? objectiveText, countText;

    /// How many robbers still stand, read every frame from the bank's list.
    public int robbersLeft = -1;

    private static readonly string[] CountTexts = BuildCounts(16);

    private static string[] BuildCounts(int most)
    {
        var texts = new string[most + 1];
        for (int n = 0; n <= most; n++) texts[n] = n == 1 ? "1 robber left" : $"{n} robbers left";
        return texts;
    }

    protected override void Update()
    {
        if (!bank.Exists()) return;
        bool fighting = false;
        int standing = 0;
        foreach (var enemy in bank.enemies)
        {
            if (!enemy.Exists() || !enemy.ActiveInHierarchy) continue;
            fighting = true;
            if (!enemy.TryGet<CivillianWalk>(out var walker) || walker.CivilianHp > 0) standing++;
        }
        bool shown = fighting && standing > 0;
        if (panel.Exists() && panel.ActiveSelf != shown) panel.SetActive(shown);
        if (standing == robbersLeft) return;
        robbersLeft = standing;
        if (countText.Exists()) countText.text = standing < CountTexts.Length ? CountTexts[standing] : $"{standing} robbers left";
    }
}
