namespace Quarry.Desktop.Rendering;

/// <summary>
/// GLSL 3.30 for the two passes. Attribute and uniform names are raylib's own where it fills them in
/// (vertexPosition, mvp, matModel, matNormal); the rest are set by <see cref="LitShader"/>. The lit pair also builds
/// the dissolving surface: <see cref="DissolveShader"/> defines DISSOLVE and its dissolve() ahead of them. Defining
/// FACETS as 1 or 0 fixes flat or smooth shading when the shader is built, in place of the flatShading uniform.
/// </summary>
internal static class ShaderSources
{
    // What varies smoothly across a triangle is worked out per vertex: the colour, where the point falls on the shadow
    // map (the sun's projection is orthographic, so that is exact) and how far into the fog it lies (distance changes
    // little across one triangle, and the fragment still clamps it).
    public const string LitVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        uniform mat4 lightViewProjection;
        uniform vec4 baseColor;
        uniform vec3 cameraPosition;
        uniform vec2 fogRange;
        out vec3 worldPosition;
        out vec3 worldNormal;
        out vec4 albedo;
        out vec3 shadowPosition;
        out float fogAmount;
        #ifdef DISSOLVE
        out vec3 objectPosition;
        #endif
        void main()
        {
            vec4 world = matModel * vec4(vertexPosition, 1.0);
        #ifdef DISSOLVE
            objectPosition = vertexPosition;
        #endif
            worldPosition = world.xyz;
            worldNormal = normalize((matNormal * vec4(vertexNormal, 0.0)).xyz);
            albedo = baseColor * vertexColor;
            vec4 light = lightViewProjection * world;
            shadowPosition = light.xyz / light.w * 0.5 + 0.5;
            fogAmount = (distance(world.xyz, cameraPosition) - fogRange.x) / max(fogRange.y - fogRange.x, 0.001);
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    // The shadow's four samples half a texel around the point are the 2 x 2 texels one gather fetches.
    public const string LitFragment = """
        #version 330
        #extension GL_ARB_texture_gather : enable
        in vec3 worldPosition;
        in vec3 worldNormal;
        in vec4 albedo;
        in vec3 shadowPosition;
        in float fogAmount;
        uniform vec3 emission;
        uniform vec3 lightDirection;
        uniform vec3 lightColor;
        uniform vec3 ambientColor;
        uniform sampler2D shadowMap;
        uniform float shadowStrength;
        uniform float shadowTexel;
        uniform int receiveShadows;
        uniform int flatShading;
        uniform vec3 cameraPosition;
        uniform vec3 fogColor;
        uniform int fogOn;
        out vec4 finalColor;

        // Share of the light blocked at this point: four samples half a texel around it, so edges come out soft.
        float shadowed(float facing)
        {
            vec3 p = shadowPosition;
            if (p.x <= 0.0 || p.x >= 1.0 || p.y <= 0.0 || p.y >= 1.0 || p.z >= 1.0) return 0.0;
            float depth = p.z - max(0.004 * (1.0 - facing), 0.0008);
        #ifdef GL_ARB_texture_gather
            return dot(vec4(greaterThan(vec4(depth), textureGather(shadowMap, p.xy))), vec4(0.25));
        #else
            float offset = 0.5 * shadowTexel;
            float blocked = (depth > texture(shadowMap, p.xy + vec2(-offset, -offset)).r ? 1.0 : 0.0)
                          + (depth > texture(shadowMap, p.xy + vec2(offset, -offset)).r ? 1.0 : 0.0)
                          + (depth > texture(shadowMap, p.xy + vec2(-offset, offset)).r ? 1.0 : 0.0)
                          + (depth > texture(shadowMap, p.xy + vec2(offset, offset)).r ? 1.0 : 0.0);
            return blocked * 0.25;
        #endif
        }

        void main()
        {
        #ifdef DISSOLVE
            float edge = dissolve();
        #endif
        #ifdef FACETS
            const bool facets = FACETS != 0;
        #else
            bool facets = flatShading != 0;
        #endif
            vec3 normal;
            if (facets)
            {
                // The face's own normal from how the position changes across the screen, turned towards the viewer.
                normal = normalize(cross(dFdx(worldPosition), dFdy(worldPosition)));
                if (dot(normal, cameraPosition - worldPosition) < 0.0) normal = -normal;
            }
            else normal = normalize(worldNormal);
            float facing = max(dot(normal, -lightDirection), 0.0);
            float light = facing;
            if (receiveShadows != 0 && facing > 0.0) light *= 1.0 - shadowStrength * shadowed(facing);
            vec3 color = albedo.rgb * (ambientColor + lightColor * light) + emission;
        #ifdef DISSOLVE
            color = mix(color, edgeColor, edge);
        #endif
            if (fogOn != 0) color = mix(color, fogColor, clamp(fogAmount, 0.0, 1.0));
            finalColor = vec4(color, albedo.a);
        }
        """;

    public const string DepthVertex = """
        #version 330
        in vec3 vertexPosition;
        uniform mat4 mvp;
        void main() { gl_Position = mvp * vec4(vertexPosition, 1.0); }
        """;

    public const string DepthFragment = """
        #version 330
        out vec4 finalColor;
        void main() { finalColor = vec4(1.0); }
        """;
}
