using System.Numerics;
using Skyline.Platform;
using Skyline.Platform.UI;

namespace Skyline.Game.Flow;

/// The splash screen: stands the loading character where the screen marks him, and 5 s after the splash starts wakes
/// the ads manager, which opens the main menu. The bar shows how far the splash has come.
public sealed class SplashLoading : Behaviour
{
    public Camera? cam;
    public SceneObject? loadingChar;
    public UIRect? loadingCharPosOnCanvas;
    public SceneObject? AdsManagerGo;
    public UIImage? progressBar;

    public const float AdsManagerDelay = 5f;
    private float shownFor;

    protected override void OnFirstFrame()
    {
        if (Engine.Current?.Scenes.ActiveName == SceneNames.Splash) Schedule(nameof(MakeAdsManagerOn), AdsManagerDelay);
        PlaceLoadingChar();
    }

    public void MakeAdsManagerOn()
    {
        if (AdsManagerGo.Exists()) AdsManagerGo.SetActive(true);
    }

    /// Moves the character sideways so that he stands under the marked spot of the screen, on the roof and at the
    /// depth the scene put him.
    private void PlaceLoadingChar()
    {
        if (!cam.Exists() || !loadingChar.Exists() || !loadingCharPosOnCanvas.Exists() || loadingCharPosOnCanvas.Canvas is null) return;
        var canvas = loadingCharPosOnCanvas.Canvas;
        var at = loadingCharPosOnCanvas.CanvasCentre;
        var size = canvas.Size;
        if (size.X <= 0 || size.Y <= 0) return;
        var (origin, direction) = cam.ViewportRay(new Vector2(at.X / size.X, 1f - at.Y / size.Y));
        var toChar = loadingChar.Position - origin;
        float depth = Vector3.Dot(toChar, cam.Owner.Forward);
        float along = Vector3.Dot(direction, cam.Owner.Forward);
        if (along <= 0.01f || depth <= 0f) return;
        var point = origin + direction * (depth / along);
        loadingChar.Position = new Vector3(point.X, loadingChar.Position.Y, loadingChar.Position.Z);
    }

    protected override void Update()
    {
        shownFor += Time.RealDelta;
        if (progressBar.Exists()) progressBar.fillAmount = MathF.Min(1f, shownFor / AdsManagerDelay);
    }
}
