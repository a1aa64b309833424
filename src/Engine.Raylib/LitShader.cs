namespace Lanesplit.Engine.Raylib;

/// <summary>
/// The one shader every mesh is drawn with: a sun, a sky-and-ground ambient term and linear fog.
/// <para>
/// Each instance's colour rides in its transform's bottom row, which is always (0, 0, 0, 1) for the affine matrices
/// scene objects have: red, green and blue in the first three entries, and alpha in the last, plus 2 when the
/// renderer is unlit. The vertex shader takes them out and puts the row back, so one draw call covers every renderer
/// of a mesh whatever their colours.
/// </para>
/// </summary>
internal static class LitShader
{
    /// <summary>Attribute slots 10..13: clear of the ones raylib binds by name (position, uv, normal, colour, tangent, bones).</summary>
    public const int InstanceAttributeLocation = 10;

    public const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        layout(location = 10) in mat4 instanceTransform;

        uniform mat4 mvp;

        out vec3 fragWorld;
        out vec3 fragNormal;
        out vec4 fragTint;
        out float fragUnlit;

        void main()
        {
            mat4 model = instanceTransform;
            float packedAlpha = model[3].w;
            fragUnlit = packedAlpha >= 1.5 ? 1.0 : 0.0;
            fragTint = vec4(model[0].w, model[1].w, model[2].w, packedAlpha - 2.0 * fragUnlit);
            model[0].w = 0.0;
            model[1].w = 0.0;
            model[2].w = 0.0;
            model[3].w = 1.0;

            vec4 world = model * vec4(vertexPosition, 1.0);
            fragWorld = world.xyz;
            fragNormal = mat3(model) * vertexNormal;
            gl_Position = mvp * world;
        }
        """;

    public const string Fragment = """
        #version 330
        in vec3 fragWorld;
        in vec3 fragNormal;
        in vec4 fragTint;
        in float fragUnlit;

        uniform vec3 sunDirection;
        uniform vec3 sunColor;
        uniform vec3 ambientColor;
        uniform vec3 fogColor;
        uniform vec3 fogParams;
        uniform vec3 viewPosition;

        out vec4 finalColor;

        void main()
        {
            vec3 colour = fragTint.rgb;
            if (fragUnlit < 0.5)
            {
                vec3 n = normalize(fragNormal);
                // Light wraps a little past the terminator so faces turned from the sun keep some shape.
                float sun = clamp((dot(n, -sunDirection) + 0.25) / 1.25, 0.0, 1.0);
                // Faces turned to the sky get the full ambient light, faces turned to the ground a darker bounce.
                float sky = 0.7 + 0.3 * n.y;
                vec3 light = ambientColor * sky + sunColor * sun;
                // Ease off above full brightness so sunlit colours keep their hue instead of washing out.
                colour *= light * 1.25 / (1.0 + 0.25 * light);
            }

            float distanceToEye = length(fragWorld - viewPosition);
            float fog = fogParams.z * clamp((distanceToEye - fogParams.x) / max(fogParams.y - fogParams.x, 0.001), 0.0, 1.0);
            finalColor = vec4(mix(colour, fogColor, fog), fragTint.a);
        }
        """;
}
