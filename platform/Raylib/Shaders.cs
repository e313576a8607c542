namespace Platform.Raylib;

/// <summary>The lit shader: diffuse from up to eight directional and point lights plus ambient, times texture, colour and vertex colour.</summary>
internal static class Shaders
{
    public const int MaxLights = 8;

    // What both vertex stages take and give.
    private const string VertexPorts = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        out vec3 fragPosition;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        out vec3 fragNormal;

        """;

    public const string Vertex = VertexPorts + """
        uniform mat4 matModel;
        uniform mat4 matNormal;
        void main()
        {
            fragPosition = vec3(matModel * vec4(vertexPosition, 1.0));
            fragTexCoord = vertexTexCoord;
            fragColor = vertexColor;
            fragNormal = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>
    /// The vertex stage of an instanced draw: each instance's pose comes as an attribute, and the normal matrix is
    /// made from it as the plain stage's is made on the CPU.
    /// </summary>
    public const string InstancedVertex = VertexPorts + """
        in mat4 instanceTransform;
        void main()
        {
            fragPosition = vec3(instanceTransform * vec4(vertexPosition, 1.0));
            fragTexCoord = vertexTexCoord;
            fragColor = vertexColor;
            fragNormal = normalize(transpose(inverse(mat3(instanceTransform))) * vertexNormal);
            gl_Position = mvp * vec4(fragPosition, 1.0);
        }
        """;

    /// <summary>What a draw's fragment stage needs: each part left out does nothing to the colour of the draws that go without it.</summary>
    [Flags]
    public enum Features
    {
        None = 0,
        /// <summary>A texture other than the plain white one.</summary>
        Textured = 1,
        /// <summary>The mesh's own vertex colours (without them every vertex is white).</summary>
        VertexColors = 2,
        /// <summary>Colour as it is, no light.</summary>
        Unlit = 4,
        /// <summary>A dissolve above zero: cells of the surface are cut away.</summary>
        Dissolve = 8,
    }

    /// <summary>
    /// The lit fragment stage for one set of features and the world's lights, each light's kind written into the code
    /// (0 directional, 1 point): a software rasteriser runs this for every pixel, so what a draw does not need is not
    /// there, not even as a test. The sums are those of one stage for all: the same picture.
    /// </summary>
    public static string Fragment(Features features, ReadOnlySpan<int> lightTypes)
    {
        var code = new System.Text.StringBuilder("""
            #version 330
            in vec3 fragPosition;
            in vec2 fragTexCoord;
            in vec4 fragColor;
            in vec3 fragNormal;
            uniform sampler2D texture0;
            uniform vec4 colDiffuse;
            uniform vec3 ambient;
            uniform vec3 lightVector[8];
            uniform vec3 lightColor[8];
            uniform float lightRange[8];
            uniform float dissolve;
            out vec4 finalColor;
            void main()
            {

            """);
        if ((features & Features.Dissolve) != 0)
            // Dissolving materials lose cells of the surface as "_Dissolve" rises; at 1 nothing is left.
            code.Append("""
                    float cell = fract(sin(dot(floor(fragPosition * 14.0), vec3(12.9898, 78.233, 37.719))) * 43758.5453);
                    if (cell < dissolve) discard;

                """);
        code.Append("    vec4 base = ")
            .Append((features & Features.Textured) != 0 ? "texture(texture0, fragTexCoord) * colDiffuse" : "colDiffuse")
            .Append((features & Features.VertexColors) != 0 ? " * fragColor;\n" : ";\n");
        if ((features & Features.Unlit) != 0) return code.Append("    finalColor = base;\n}\n").ToString();
        code.Append("    vec3 n = normalize(fragNormal);\n    vec3 light = ambient;\n");
        for (var i = 0; i < lightTypes.Length && i < MaxLights; i++)
        {
            if (lightTypes[i] == 0)
                code.Append($"    light += lightColor[{i}] * max(dot(n, -normalize(lightVector[{i}])), 0.0);\n");
            else
                code.Append($$"""
                        {
                            vec3 d = lightVector[{{i}}] - fragPosition;
                            float dist = length(d);
                            vec3 l = d / max(dist, 0.0001);
                            float k = clamp(1.0 - dist / lightRange[{{i}}], 0.0, 1.0);
                            light += lightColor[{{i}}] * max(dot(n, l), 0.0) * (k * k);
                        }

                    """);
        }
        return code.Append("    finalColor = vec4(base.rgb * light, base.a);\n}\n").ToString();
    }
}
