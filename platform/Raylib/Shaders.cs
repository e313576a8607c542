namespace Platform.Raylib;

/// <summary>The lit shader: diffuse from up to eight directional and point lights plus ambient, times texture, colour and vertex colour.</summary>
internal static class Shaders
{
    public const int MaxLights = 8;

    public const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        out vec3 fragPosition;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        out vec3 fragNormal;
        void main()
        {
            fragPosition = vec3(matModel * vec4(vertexPosition, 1.0));
            fragTexCoord = vertexTexCoord;
            fragColor = vertexColor;
            fragNormal = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    public const string Fragment = """
        #version 330
        in vec3 fragPosition;
        in vec2 fragTexCoord;
        in vec4 fragColor;
        in vec3 fragNormal;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec3 ambient;
        uniform int unlit;
        uniform int lightCount;
        uniform int lightType[8];
        uniform vec3 lightVector[8];
        uniform vec3 lightColor[8];
        uniform float lightRange[8];
        uniform float dissolve;
        out vec4 finalColor;
        void main()
        {
            if (dissolve > 0.0)
            {
                // Dissolving materials lose cells of the surface as "_Dissolve" rises; at 1 nothing is left.
                float n = fract(sin(dot(floor(fragPosition * 14.0), vec3(12.9898, 78.233, 37.719))) * 43758.5453);
                if (n < dissolve) discard;
            }
            vec4 base = texture(texture0, fragTexCoord) * colDiffuse * fragColor;
            if (unlit != 0) { finalColor = base; return; }
            vec3 n = normalize(fragNormal);
            vec3 light = ambient;
            for (int i = 0; i < lightCount; i++)
            {
                vec3 l;
                float attenuation = 1.0;
                if (lightType[i] == 0) {
                    l = -normalize(lightVector[i]);
                } else {
                    vec3 d = lightVector[i] - fragPosition;
                    float dist = length(d);
                    l = d / max(dist, 0.0001);
                    float k = clamp(1.0 - dist / lightRange[i], 0.0, 1.0);
                    attenuation = k * k;
                }
                light += lightColor[i] * max(dot(n, l), 0.0) * attenuation;
            }
            finalColor = vec4(base.rgb * light, base.a);
        }
        """;
}
