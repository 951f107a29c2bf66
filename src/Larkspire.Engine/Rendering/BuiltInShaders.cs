namespace Larkspire.Engine.Rendering;

/// <summary>Shaders the engine ships.</summary>
public static class BuiltInShaders
{
    /// <summary>
    /// A tint from "_Color" at the top of the drawn rectangle to "_Color2" at its bottom (the same colour in
    /// both: a flat tint), multiplying the picture and the drawing's own colour.
    /// </summary>
    public static Shader Gradient { get; } = new("Gradient", """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec4 _Color;
        uniform vec4 _Color2;
        uniform vec4 _Rect;
        uniform float _TargetHeight;
        out vec4 finalColor;
        void main()
        {
            float y = _TargetHeight - gl_FragCoord.y;
            float t = clamp((y - _Rect.y) / max(_Rect.w, 1.0), 0.0, 1.0);
            finalColor = texture(texture0, fragTexCoord) * colDiffuse * fragColor * mix(_Color, _Color2, t);
        }
        """);

    /// <summary>
    /// One step of a Kawase blur: the average of four samples at "_offset" texels diagonally from each
    /// fragment (plus a half texel, so each sample is itself a bilinear average of four).
    /// </summary>
    public static Shader KawaseBlurStep { get; } = new("KawaseBlurStep", """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform float _offset;
        out vec4 finalColor;
        void main()
        {
            vec2 texel = 1.0 / vec2(textureSize(texture0, 0));
            vec2 d = texel * (_offset + 0.5);
            vec4 sum = texture(texture0, fragTexCoord + vec2(d.x, d.y));
            sum += texture(texture0, fragTexCoord + vec2(-d.x, d.y));
            sum += texture(texture0, fragTexCoord + vec2(d.x, -d.y));
            sum += texture(texture0, fragTexCoord + vec2(-d.x, -d.y));
            finalColor = vec4((sum * 0.25).rgb, 1.0) * fragColor;
        }
        """);
}
