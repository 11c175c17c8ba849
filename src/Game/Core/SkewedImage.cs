using System.Numerics;
using Engine.Core;
using Engine.Ui;

namespace Game.Core;

/// <summary>
/// An image whose four corners can be pushed apart or together (slanted banners and tabs). The offsets
/// are in layout units, y up, like the node's own rect; with all four at zero it draws as a plain image.
/// Skewed, it draws its sprite (or its colour) whole over the moved corners, as a simple image does.
/// </summary>
public class SkewedImage : Image
{
    public Vector3 offsetLeftButtom, offsetRightButtom, offsetLeftTop, offsetRightTop;

    /// <summary>The offset of mesh vertex <paramref name="i"/>: bottom-left, top-left, top-right, then bottom-right for the rest.</summary>
    public Vector3 GetOffsetVector(int i) => i switch
    {
        0 => offsetLeftButtom,
        1 => offsetLeftTop,
        2 => offsetRightTop,
        _ => offsetRightButtom,
    };

    bool IsSkewed => offsetLeftButtom != Vector3.Zero || offsetRightButtom != Vector3.Zero || offsetLeftTop != Vector3.Zero || offsetRightTop != Vector3.Zero;

    protected override void OnDraw(UiDrawContext ctx)
    {
        if (!IsSkewed) { base.OnDraw(ctx); return; }
        var color = ctx.Resolve(DrawColor);
        if (color.A == 0 && !ctx.IsEffectPass) return;
        var dest = ctx.Place(Node.WorldBounds);
        if (dest.Width <= 0 || dest.Height <= 0) return;
        var texture = Sprite?.Texture ?? ctx.Ui?.WhiteTexture;
        if (texture == null) return;
        var source = Sprite?.Source ?? new Rect(0, 0, 1, 1);
        float sx = UiMath.ScaleXOf(Node), sy = UiMath.ScaleOf(Node);
        // Screen y grows downwards, the offsets' y upwards.
        Vector2 Corner(float x, float y, int i)
        {
            var o = GetOffsetVector(i);
            return new Vector2(x + o.X * sx, y - o.Y * sy);
        }
        ctx.Renderer.DrawQuad(texture, source,
            Corner(dest.X, dest.YMax, 0), Corner(dest.X, dest.Y, 1), Corner(dest.XMax, dest.Y, 2), Corner(dest.XMax, dest.YMax, 3), color);
    }
}
