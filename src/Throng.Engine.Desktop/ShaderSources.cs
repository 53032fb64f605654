namespace Throng.Engine.Desktop;

/// <summary>
/// GLSL 330 for desktop GL. Everything is drawn instanced, so the model matrix comes from the
/// instanceTransform attribute and "mvp" is view times projection only.
/// </summary>
internal static class ShaderSources
{
    public const string InstancedVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in mat4 instanceTransform;
        uniform mat4 mvp;
        out vec3 fragNormal;
        out vec3 fragWorld;
        void main()
        {
            vec4 world = instanceTransform * vec4(vertexPosition, 1.0);
            fragWorld = world.xyz;
            fragNormal = normalize(mat3(instanceTransform) * vertexNormal);
            gl_Position = mvp * world;
        }
        """;

    public const string LitFragment = """
        #version 330
        in vec3 fragNormal;
        in vec3 fragWorld;
        uniform vec4 colDiffuse;
        uniform vec3 lightDirection;
        uniform vec3 lightColor;
        out vec4 finalColor;
        vec3 shade(vec3 albedo)
        {
            vec3 n = normalize(fragNormal);
            float sun = max(dot(n, -lightDirection), 0.0);
            // Sky from above, warm bounce from below: faces the sun misses still read apart.
            vec3 ambient = mix(vec3(0.32, 0.30, 0.28), vec3(0.52, 0.56, 0.62), n.y * 0.5 + 0.5);
            return albedo * (ambient + lightColor * sun * 0.75);
        }
        void main()
        {
            finalColor = vec4(shade(colDiffuse.rgb), colDiffuse.a);
        }
        """;

    // A house between the camera and the leader stands at a smaller z than the leader. Inside
    // a band of _HouseForce units in front of the leader it loses _HouseAlphaForce of its
    // opacity; all but gone, it is clipped so it hides nothing. Both at 0: nothing fades.
    public const string HouseFragment = """
        #version 330
        in vec3 fragNormal;
        in vec3 fragWorld;
        uniform vec4 colDiffuse;
        uniform vec3 lightDirection;
        uniform vec3 lightColor;
        uniform float _PlayerPositionZ;
        uniform float _HouseForce;
        uniform float _HouseAlphaForce;
        out vec4 finalColor;
        void main()
        {
            vec3 n = normalize(fragNormal);
            float sun = max(dot(n, -lightDirection), 0.0);
            vec3 ambient = mix(vec3(0.32, 0.30, 0.28), vec3(0.52, 0.56, 0.62), n.y * 0.5 + 0.5);
            // Darker at the foot of the wall, so the street edge reads from above.
            float foot = clamp(fragWorld.y / 3.0, 0.0, 1.0) * 0.18 + 0.82;
            vec3 color = colDiffuse.rgb * (ambient + lightColor * sun * 0.75) * foot;
            float ahead = _PlayerPositionZ - fragWorld.z;
            float inBand = clamp(ahead, 0.0, 1.0) * clamp(_HouseForce - ahead, 0.0, 1.0);
            float alpha = colDiffuse.a * (1.0 - clamp(_HouseAlphaForce, 0.0, 1.0) * inBand);
            if (alpha < 0.08) discard;
            finalColor = vec4(color, alpha);
        }
        """;

    public const string ShadowVertex = """
        #version 330
        in vec3 vertexPosition;
        in mat4 instanceTransform;
        uniform mat4 mvp;
        out vec2 local;
        void main()
        {
            local = vertexPosition.xz * 2.0;
            gl_Position = mvp * instanceTransform * vec4(vertexPosition, 1.0);
        }
        """;

    public const string ShadowFragment = """
        #version 330
        in vec2 local;
        uniform vec4 colDiffuse;
        out vec4 finalColor;
        void main()
        {
            float soft = 1.0 - smoothstep(0.25, 1.0, length(local));
            if (soft <= 0.0) discard;
            finalColor = vec4(0.0, 0.0, 0.0, soft * colDiffuse.a);
        }
        """;
}
