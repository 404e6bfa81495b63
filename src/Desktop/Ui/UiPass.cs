using System.Numerics;
using Raylib_cs;
using Skyline.Desktop.Rendering;
using Skyline.Platform;
using Skyline.Platform.Controls;
using Skyline.Platform.UI;

namespace Skyline.Desktop.Ui;

/// The interface pass: draws every canvas over the frame, after the scene and its labels, and hides the cursor
/// while the controls have captured the pointer for mouse look.
public sealed class UiPass(Fonts fonts) : IRenderPass, IDisposable
{
    private readonly UiRenderer renderer = new(fonts);
    private bool cursorHidden;

    public int Order => 3000;

    public void Draw(RenderContext context)
    {
        var engine = context.Engine;
        SyncCursor(engine.HasService<ControlBindingsSystem>() && engine.Service<ControlBindingsSystem>().PointerCaptured);
        if (!engine.HasService<UISystem>()) return;
        renderer.Draw(engine.Service<UISystem>(), new Vector2(context.ScreenWidth, context.ScreenHeight));
    }

    private void SyncCursor(bool captured)
    {
        if (captured == cursorHidden) return;
        cursorHidden = captured;
        if (captured) Raylib.DisableCursor();
        else Raylib.EnableCursor();
    }

    public void Dispose() => renderer.Dispose();
}
