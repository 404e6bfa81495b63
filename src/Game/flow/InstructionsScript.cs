using Skyline.Platform;

namespace Skyline.Game.Flow;

/// The tutorial's five groups of instruction panels, switched one step at a time as the course advances, and the
/// tutorial's end, which loads the city behind the loading screen.
public sealed class InstructionsScript : Behaviour
{
    public SceneObject[] setOne = [], setTwo = [], setThree = [], setFour = [], setFive = [];
    public SceneObject[] thingsToDeactiveOnSceneLoad = [];
    public SceneObject? weaponSelect;
    public SceneObject? loadingStuff;
    public int count = 1;

    public const float LoadDelaySeconds = 2f;

    public void SetInstructions()
    {
        switch (count)
        {
            case 0: Show(setOne, true); break;
            case 1: Show(setOne, false); Show(setTwo, true); break;
            case 2: Show(setTwo, false); Show(setThree, true); break;
            case 3: Show(setThree, false); Show(setFour, true); break;
            case 4: Show(setFour, false); Show(setFive, true); break;
            default: Show(setFive, false); break;
        }
        count++;
    }

    /// Shows or hides group num (1 to 5); any other number changes nothing.
    public void SetIns(int num, bool on)
    {
        var group = num switch { 1 => setOne, 2 => setTwo, 3 => setThree, 4 => setFour, 5 => setFive, _ => null };
        if (group is not null) Show(group, on);
    }

    public SceneObject[] Group(int num) => num switch { 1 => setOne, 2 => setTwo, 3 => setThree, 4 => setFour, 5 => setFive, _ => [] };

    public void LoadGamePlay()
    {
        Show(thingsToDeactiveOnSceneLoad, false);
        if (loadingStuff.Exists()) loadingStuff.SetActive(true);
        Schedule(nameof(LoadScene), LoadDelaySeconds);
    }

    public void LoadScene()
    {
        var engine = Engine.Current;
        if (engine is null) return;
        string target = SceneFlow.Resolve(SceneNames.GamePlay);
        if (SceneRegistry.Contains(target)) engine.Scenes.LoadAsync(target);
    }

    private static void Show(SceneObject[] objects, bool on)
    {
        foreach (var obj in objects)
            if (obj.Exists()) obj.SetActive(on);
    }
}
