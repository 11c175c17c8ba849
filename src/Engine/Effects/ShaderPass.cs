using Engine.Core;
using Engine.Rendering;

namespace Engine.Effects;

/// <summary>One full-screen step of an effect: a picture drawn whole into another through a shader.</summary>
static class ShaderPass
{
    /// <summary>Draws <paramref name="from"/> over the whole of <paramref name="to"/> (cleared black first) through <paramref name="shader"/>, its uniforms set by <paramref name="uniforms"/>.</summary>
    public static void Run(IRenderer r, IShader shader, IRenderTexture from, IRenderTexture to, Action<IShader> uniforms)
    {
        r.BeginRenderTexture(to, Color.Black);
        r.BeginShader(shader);
        uniforms(shader);
        r.DrawTexture(from, new Rect(0, 0, from.Width, from.Height), new Rect(0, 0, to.Width, to.Height), Color.White);
        r.EndShader();
        r.EndRenderTexture();
    }
}
