using Platform.Engine.UI;

namespace Brask.Game.Graphics.Effects;

/// <summary>
/// The interface programs that read the colour effects' parameters: the colour matrix of <see cref="HSV"/>, the
/// sweep of <see cref="UIGlareEffect"/> and the grey blend of <see cref="UISaturateGroup"/>, by the shader names
/// their materials carry.
/// </summary>
public static class UiColourShaders
{
    public const string HsvShaderName = "Brask/Ui/HSV";
    public const string GlareShaderName = "Brask/Ui/LinearGlare";
    public const string SaturateShaderName = "UI/Saturate";

    private const string Inputs = """
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        out vec4 finalColor;
        """;

    // The rows turn the colour; contrast scales it around mid-grey, brightness adds, the factor blends from the source.
    private const string Hsv = Inputs + """
        uniform vec4 _Row1;
        uniform vec4 _Row2;
        uniform vec4 _Row3;
        uniform float _Contrast;
        uniform float _Brightness;
        uniform float _Factor;
        void main()
        {
            vec4 c = texture(texture0, fragTexCoord) * fragColor * colDiffuse;
            vec3 turned = vec3(dot(_Row1.xyz, c.rgb), dot(_Row2.xyz, c.rgb), dot(_Row3.xyz, c.rgb));
            turned = (turned - 0.5) * _Contrast + 0.5 + _Brightness;
            finalColor = vec4(mix(c.rgb, clamp(turned, 0.0, 1.0), _Factor), c.a);
        }
        """;

    // x the band's half width along the diagonal, y its strength, z the phase the effect advances; the band crosses
    // the graphic once every two units of phase.
    private const string Glare = Inputs + """
        uniform vec4 _LinearGlareSecondaryParams;
        void main()
        {
            vec4 c = texture(texture0, fragTexCoord) * fragColor * colDiffuse;
            float along = (fragTexCoord.x + fragTexCoord.y) * 0.5;
            float centre = fract(_LinearGlareSecondaryParams.z * 0.5) * 1.6 - 0.3;
            float band = 1.0 - smoothstep(0.0, max(_LinearGlareSecondaryParams.x, 0.001), abs(along - centre));
            finalColor = vec4(c.rgb + band * _LinearGlareSecondaryParams.y * c.a, c.a);
        }
        """;

    private const string Saturate = Inputs + """
        uniform float _Saturation;
        void main()
        {
            vec4 c = texture(texture0, fragTexCoord) * fragColor * colDiffuse;
        #ifdef _UI_SATURATION_CONTROL
            float grey = dot(c.rgb, vec3(0.3, 0.59, 0.11));
            c.rgb = mix(vec3(grey), c.rgb, _Saturation);
        #endif
            finalColor = c;
        }
        """;

    /// <summary>Makes the three programs known to the interface renderer; the components call it as they start.</summary>
    public static void EnsureRegistered()
    {
        if (UiMaterialShaders.TryGet(HsvShaderName, out _)) return;
        UiMaterialShaders.Register(HsvShaderName, Hsv);
        UiMaterialShaders.Register(GlareShaderName, Glare);
        UiMaterialShaders.Register(SaturateShaderName, Saturate);
    }
}
