namespace Brickhold.Engine;

/// <summary>
/// The GLSL 330 sources of the scene shader (one directional light, hemisphere ambient, a soft
/// rim, a little specular and distance fog) and of the blob-shadow shader. Meshes are drawn instanced; each instance's model matrix carries its colour
/// and surface in the spare bottom row, which an affine matrix always has as (0, 0, 0, 1).
/// </summary>
internal static class Shaders
{
    // Attribute and matrix names are the ones the GPU library binds by default; the instance
    // matrix is bound through the library's model-matrix location.
    public const string LitVertex = @"#version 330
in vec3 vertexPosition;
in vec3 vertexNormal;
in mat4 instanceTransform;
uniform mat4 mvp;
out vec3 fragPosition;
out vec3 fragNormal;
out vec4 fragColor;
flat out vec3 fragSurface;
void main()
{
    mat4 m = instanceTransform;
    // Bottom row: red, green, blue, then alpha (0..255) + 256 * (gloss (0..63) + 64 * (emission (0..63) + 64 * unlit)).
    float code = m[3][3];
    fragColor.rgb = vec3(m[0][3], m[1][3], m[2][3]);
    fragColor.a = mod(code, 256.0) / 255.0;
    code = floor(code / 256.0);
    float gloss = mod(code, 64.0) / 63.0;
    code = floor(code / 64.0);
    float emission = mod(code, 64.0) / 63.0;
    float unlit = floor(code / 64.0);
    fragSurface = vec3(emission, gloss, unlit);
    m[0][3] = 0.0; m[1][3] = 0.0; m[2][3] = 0.0; m[3][3] = 1.0;

    vec4 world = m * vec4(vertexPosition, 1.0);
    fragPosition = world.xyz;
    // Inverse-transpose for scale-then-rotate matrices: divide by each axis' squared scale.
    mat3 r = mat3(m);
    vec3 s2 = vec3(dot(r[0], r[0]), dot(r[1], r[1]), dot(r[2], r[2]));
    fragNormal = r * (vertexNormal / max(s2, vec3(1e-8)));
    gl_Position = mvp * world;
}
";

    // The same scene shading for geometry merged on the CPU (see MeshMerger): vertices arrive in
    // the world with their normal as the instanced shader computes it, colour, and the surface
    // code as whole numbers (alpha 0..255, gloss 0..63, emission 0..63, unlit 0 or 1).
    public const string MergedVertex = @"#version 330
in vec3 vertexPosition;
in vec3 vertexNormal;
in vec3 vertexColor;
in vec4 vertexSurface;
uniform mat4 mvp;
// Three varyings instead of four: a software rasteriser sets up each one for every triangle.
// Emission rides with the position, gloss (plus 2 when unlit) with the normal; both are the same
// at every corner, so they interpolate to themselves.
out vec4 fragPositionEmission;
out vec4 fragNormalGloss;
out vec4 fragColor;
void main()
{
    fragColor = vec4(vertexColor, vertexSurface.x / 255.0);
    fragPositionEmission = vec4(vertexPosition, vertexSurface.z / 63.0);
    fragNormalGloss = vec4(vertexNormal, vertexSurface.y / 63.0 + 2.0 * vertexSurface.w);
    gl_Position = mvp * vec4(vertexPosition, 1.0);
}
";

    /// <summary>The scene's fragment shader for merged geometry: the lit one, fed from the merged vertex shader's packed varyings.</summary>
    public static readonly string MergedFragment = LitFragment.Replace(@"in vec3 fragPosition;
in vec3 fragNormal;
in vec4 fragColor;
flat in vec3 fragSurface;   // emission, gloss, unlit (0 or 1)
", @"in vec4 fragPositionEmission;
in vec4 fragNormalGloss;
in vec4 fragColor;
").Replace(@"void main()
{
", @"void main()
{
    vec3 fragPosition = fragPositionEmission.xyz;
    vec3 fragNormal = fragNormalGloss.xyz;
    float unlit = fragNormalGloss.w > 1.5 ? 1.0 : 0.0;
    vec3 fragSurface = vec3(fragPositionEmission.w, fragNormalGloss.w - 2.0 * unlit, unlit);
");

    public const string LitFragment = @"#version 330
in vec3 fragPosition;
in vec3 fragNormal;
in vec4 fragColor;
flat in vec3 fragSurface;   // emission, gloss, unlit (0 or 1)
uniform vec3 lightDir;      // the way the light travels, normalised
uniform vec3 lightColor;    // colour times intensity
uniform vec3 ambientColor;
uniform vec3 viewPos;
uniform vec3 fogColor;
uniform float fogDensity;
uniform float fogStart;     // distance from the eye where fog begins
out vec4 finalColor;
void main()
{
    vec3 base = fragColor.rgb;
    vec3 toEye = viewPos - fragPosition;
    float dist = length(toEye);
    vec3 color;
    if (fragSurface.z > 0.5)
    {
        color = base;
    }
    else
    {
        vec3 n = normalize(fragNormal);
        vec3 l = -lightDir;
        float ndl = dot(n, l);
        // Lambert with a little wrap so the shadow side is not flat.
        float diffuse = max(ndl, 0.0) * 0.85 + clamp((ndl + 0.6) / 1.6, 0.0, 1.0) * 0.15;
        // Hemisphere ambient: full from the sky, darker from the ground below.
        vec3 ambient = ambientColor * mix(0.6, 1.0, n.y * 0.5 + 0.5);
        color = base * (ambient + lightColor * (diffuse * 0.75)) + base * fragSurface.x;
        vec3 v = toEye / max(dist, 1e-4);
        // A faint sky-coloured rim on edges turned away from the eye lifts models off the ground.
        float edge = 1.0 - clamp(dot(n, v), 0.0, 1.0);
        float rim = edge * edge * edge * clamp(n.y + 0.6, 0.0, 1.0);
        color += (ambientColor * 0.5 + base * 0.25) * rim * 0.35;
        float gloss = fragSurface.y;
        if (gloss > 0.0 && ndl > 0.0)
        {
            vec3 h = normalize(l + v);
            color += lightColor * (pow(max(dot(n, h), 0.0), mix(8.0, 64.0, gloss)) * gloss * 0.6);
        }
    }
    // exp² fog from fogStart on: the play area stays crisp, the far field fades into the horizon.
    float d = max(dist - fogStart, 0.0) * fogDensity;
    float fog = 1.0 - exp(-d * d);
    finalColor = vec4(mix(color, fogColor, clamp(fog, 0.0, 1.0)), fragColor.a);
}
";

    // Blob shadows: instanced discs whose texture coordinate x runs from 0 at the centre to 1 at
    // the rim. Opacity comes from the alpha of the instance's packed colour (as in the lit shader)
    // and falls off smoothly towards the rim; the shadow thins out in the fog with the ground under it.
    public const string ShadowVertex = @"#version 330
in vec3 vertexPosition;
in vec2 vertexTexCoord;
in mat4 instanceTransform;
uniform mat4 mvp;
out vec3 fragPosition;
out float fragEdge;
flat out float fragAlpha;
void main()
{
    mat4 m = instanceTransform;
    fragAlpha = mod(m[3][3], 256.0) / 255.0;
    m[0][3] = 0.0; m[1][3] = 0.0; m[2][3] = 0.0; m[3][3] = 1.0;
    vec4 world = m * vec4(vertexPosition, 1.0);
    fragPosition = world.xyz;
    fragEdge = vertexTexCoord.x;
    gl_Position = mvp * world;
}
";

    public const string ShadowFragment = @"#version 330
in vec3 fragPosition;
in float fragEdge;
flat in float fragAlpha;
uniform vec3 viewPos;
uniform float fogDensity;
uniform float fogStart;
uniform vec3 shadowColor;
out vec4 finalColor;
void main()
{
    float k = 1.0 - smoothstep(0.25, 1.0, fragEdge);
    float d = max(length(viewPos - fragPosition) - fogStart, 0.0) * fogDensity;
    float a = fragAlpha * k * k * exp(-d * d);
    // Nearly clear fragments write no depth, so they cannot hide a darker blob drawn after them.
    if (a < 0.01) discard;
    finalColor = vec4(shadowColor, a);
}
";
}
