using System.Numerics;
using RL = Raylib_cs;

namespace Engine.Raylib;

/// <summary>
/// What happens to the scene between the cameras and the interface: drawn at a lower resolution into a texture
/// and stretched back when the frame rate asks for it, and darkened towards the corners (the post-processing).
/// </summary>
sealed unsafe class ScreenEffects : IDisposable
{
    const string VignetteFragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        out vec4 finalColor;
        uniform vec2 screenSize;
        uniform float strength;
        void main()
        {
            vec2 uv = gl_FragCoord.xy / screenSize - 0.5;
            uv.x *= screenSize.x / screenSize.y;
            float a = smoothstep(0.42, 1.0, length(uv)) * strength;
            finalColor = vec4(0.02, 0.02, 0.05, a);
        }
        """;

    public const float VignetteStrength = 0.5f;

    RL.RenderTexture2D _scene;
    bool _hasScene;
    RL.Shader _vignette;
    bool _hasVignette;
    int _sizeLoc = -1, _strengthLoc = -1;

    public int Width { get; private set; }
    public int Height { get; private set; }
    public uint FramebufferId => _scene.Id;

    /// <summary>Readies the scene texture for this frame's scale; false when the scene goes straight to the window.</summary>
    public bool BeginScaled(float scale, int screenW, int screenH)
    {
        if (scale >= 0.999f) return false;
        int w = Math.Max(1, (int)(screenW * scale)), h = Math.Max(1, (int)(screenH * scale));
        if (!_hasScene || w != Width || h != Height)
        {
            // The old texture goes as the size changes, so a resizing window leaks nothing.
            if (_hasScene) RL.Raylib.UnloadRenderTexture(_scene);
            _scene = RL.Raylib.LoadRenderTexture(w, h);
            RL.Raylib.SetTextureFilter(_scene.Texture, RL.TextureFilter.Bilinear);
            _hasScene = true;
            Width = w;
            Height = h;
        }
        return true;
    }

    /// <summary>Stretches the scene texture over the window (the texture's rows run bottom-up).</summary>
    public void BlitScene(int screenW, int screenH)
    {
        RL.Rlgl.DrawRenderBatchActive();
        RL.Rlgl.DisableDepthTest();
        var src = new RL.Rectangle(0, 0, Width, -Height);
        var dst = new RL.Rectangle(0, 0, screenW, screenH);
        RL.Raylib.DrawTexturePro(_scene.Texture, src, dst, Vector2.Zero, 0f, RL.Color.White);
        RL.Rlgl.DrawRenderBatchActive();
        RL.Rlgl.EnableDepthTest();
    }

    public void DrawVignette(int screenW, int screenH)
    {
        if (!_hasVignette)
        {
            _vignette = RL.Raylib.LoadShaderFromMemory(null, VignetteFragment);
            _sizeLoc = RL.Raylib.GetShaderLocation(_vignette, "screenSize");
            _strengthLoc = RL.Raylib.GetShaderLocation(_vignette, "strength");
            _hasVignette = true;
        }
        RL.Rlgl.DrawRenderBatchActive();
        RL.Rlgl.DisableDepthTest();
        var size = new Vector2(screenW, screenH);
        var strength = VignetteStrength;
        RL.Raylib.SetShaderValue(_vignette, _sizeLoc, size, RL.ShaderUniformDataType.Vec2);
        RL.Raylib.SetShaderValue(_vignette, _strengthLoc, strength, RL.ShaderUniformDataType.Float);
        RL.Raylib.BeginShaderMode(_vignette);
        RL.Raylib.DrawRectangle(0, 0, screenW, screenH, RL.Color.White);
        RL.Raylib.EndShaderMode();
        RL.Rlgl.DrawRenderBatchActive();
        RL.Rlgl.EnableDepthTest();
    }

    public void Dispose()
    {
        if (_hasScene) RL.Raylib.UnloadRenderTexture(_scene);
        if (_hasVignette) RL.Raylib.UnloadShader(_vignette);
        _hasScene = _hasVignette = false;
    }
}
