using Skyline.Platform;

namespace Skyline.Game.People;

/// The character's side of the ragdoll-to-animation blend: its blending bones and the animation-only copy of the
/// skeleton that plays the get-up they follow.
public sealed class BlendRagdollToAnimation : Behaviour
{
    public SceneObject[] RagdollParts = [];
    public SceneObject? justAnimBodyToHide;
    public SceneObject? JustAnimGO;
    public SceneObject? footLookAt, groundDetector;

    /// Hides the animation-only copy's skin.
    public void Delay()
    {
        if (!justAnimBodyToHide.Exists()) return;
        foreach (var r in justAnimBodyToHide.GetAllInChildren<MeshRenderer>()) r.Enabled = false;
    }

    public void BlendRagdollWithAnimation() { }
}
