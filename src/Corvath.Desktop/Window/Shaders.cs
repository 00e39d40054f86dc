/*
 * Keeps the GLSL sources for three stages of a frame: lit surfaces, the sky and a full-screen post
 * pass. The two lit vertex shaders set up macros and then append one shared body, so both feed the
 * same lit fragment shader. The stages share the alpha channel: the sky writes 0, surfaces write
 * their own alpha, and the post pass reads it to find open sky. C# code looks uniforms up by name,
 * as SkyRenderer does, so a rename has to be made on both sides.
 */
namespace Corvath.Desktop.Window;

/// <summary>
/// GLSL 330 sources. Everything is in the backend's right-handed frame (the renderer mirrors Z before drawing).
/// The lit shader lights per pixel with up to <see cref="MaxLights"/> directional, point and spot lights, then
/// mixes in distance fog; its instanced variant takes the model matrix per instance.
/// </summary>
internal static class Shaders
{
    /// <summary>
    /// The GLSL below repeats this number as a literal 8 in its array sizes and loop bound, so
    /// changing it here alone does not let the shader take more lights.
    /// </summary>
    public const int MaxLights = 8;

    /// <summary>
    /// Not a shader by itself: the text before it must declare the vertex inputs and define MODEL,
    /// NORMAL_OF and CLIP. CLIP is expanded after world is computed and may use it. A texTransform
    /// scale of 2 with offset 0.5 takes a coordinate of 0.25 to 1.0.
    /// </summary>
    private const string LitVertexBody = @"
out vec3 fragPosition;
out vec2 fragTexCoord;
out vec3 fragNormal;
out vec4 fragColor;
uniform vec4 texTransform; // xy scale, zw offset
void main()
{
    vec4 world = MODEL * vec4(vertexPosition, 1.0);
    fragPosition = world.xyz;
    fragTexCoord = vertexTexCoord * texTransform.xy + texTransform.zw;
    fragNormal = normalize(NORMAL_OF(vertexNormal));
    fragColor = vertexColor;
    gl_Position = CLIP;
}";

    /// <summary>
    /// CLIP multiplies the raw vertex position, so mvp must already include the model matrix. The
    /// macros have to come before the appended body, and #version must stay the first thing in the
    /// string.
    /// </summary>
    public const string LitVertex = @"#version 330
in vec3 vertexPosition;
in vec2 vertexTexCoord;
in vec3 vertexNormal;
in vec4 vertexColor;
uniform mat4 mvp;
uniform mat4 matModel;
uniform mat4 matNormal;
#define MODEL matModel
#define NORMAL_OF(n) (mat3(matNormal) * (n))
#define CLIP (mvp * vec4(vertexPosition, 1.0))
" + LitVertexBody;

    /// <summary>
    /// Here mvp is applied to the world position, so it must hold view and projection only.
    /// Dividing the normal by the squared column lengths before multiplying undoes the scale: with
    /// an x scale of 2, the normal's x is divided by 4, then doubled, ending at half. The 1e-8
    /// floor avoids dividing by zero when an axis is scaled to nothing.
    /// </summary>
    public const string LitInstancedVertex = @"#version 330
in vec3 vertexPosition;
in vec2 vertexTexCoord;
in vec3 vertexNormal;
in vec4 vertexColor;
in mat4 instanceTransform;
uniform mat4 mvp;
#define MODEL instanceTransform
// Rotation times scale: the inverse transpose is M * S^-2, far cheaper per vertex than inverse() in software GL.
#define COLUMN_SQ(i) dot(instanceTransform[i].xyz, instanceTransform[i].xyz)
#define NORMAL_OF(n) (mat3(instanceTransform) * ((n) / max(vec3(COLUMN_SQ(0), COLUMN_SQ(1), COLUMN_SQ(2)), vec3(1e-8))))
#define CLIP (mvp * world)
" + LitVertexBody;

    /// <summary>
    /// Unlit surfaces return before both lighting and fog. Normals are flipped on back faces so
    /// both sides can be lit. Point and spot light falls off as the square of 1 - dist / range: at
    /// 5 units of a range of 10 it is 0.25. With a spot's outer cosine at 0.8, full strength starts
    /// at 0.85. lightDir is not normalized here, so it must arrive at unit length. For fog, f is
    /// the share of surface colour kept: linear fog from 10 to 50 gives 0.5 at distance 30.
    /// </summary>
    public const string LitFragment = @"#version 330
in vec3 fragPosition;
in vec2 fragTexCoord;
in vec3 fragNormal;
in vec4 fragColor;
out vec4 finalColor;
uniform sampler2D texture0;
uniform vec4 colDiffuse;
uniform int unlit;
uniform vec3 viewPos;
uniform vec3 ambient;
uniform int lightCount;
uniform int lightType[8];      // 0 directional, 1 point, 2 spot
uniform vec3 lightPos[8];
uniform vec3 lightDir[8];      // direction the light shines
uniform vec3 lightColor[8];    // colour times intensity
uniform float lightRange[8];
uniform float lightCosOuter[8];
uniform int fogMode;           // 0 none, 1 linear, 2 exp, 3 exp2
uniform vec3 fogColor;
uniform vec3 fogParams;        // density, start, end
void main()
{
    vec4 tex = texture(texture0, fragTexCoord);
    vec4 base = tex * colDiffuse * fragColor;
    if (unlit == 1) { finalColor = base; return; }
    vec3 n = normalize(fragNormal);
    if (!gl_FrontFacing) n = -n;
    vec3 v = normalize(viewPos - fragPosition);
    vec3 light = ambient;
    vec3 specular = vec3(0.0);
    for (int i = 0; i < 8; i++)
    {
        if (i >= lightCount) break;
        vec3 l;
        float att = 1.0;
        if (lightType[i] == 0) l = -lightDir[i];
        else
        {
            vec3 d = lightPos[i] - fragPosition;
            float dist = length(d);
            l = d / max(dist, 1e-4);
            float x = clamp(1.0 - dist / max(lightRange[i], 1e-3), 0.0, 1.0);
            att = x * x;
            if (lightType[i] == 2)
            {
                float c = dot(-l, lightDir[i]);
                att *= smoothstep(lightCosOuter[i], mix(lightCosOuter[i], 1.0, 0.25), c);
            }
        }
        float ndl = max(dot(n, l), 0.0);
        light += lightColor[i] * ndl * att;
        vec3 h = normalize(l + v);
        specular += lightColor[i] * pow(max(dot(n, h), 0.0), 32.0) * 0.25 * att * step(0.0001, ndl);
    }
    vec3 rgb = base.rgb * light + specular;
    if (fogMode > 0)
    {
        float dist = length(viewPos - fragPosition);
        float f = 1.0;
        if (fogMode == 1) f = (fogParams.z - dist) / max(fogParams.z - fogParams.y, 1e-4);
        else if (fogMode == 2) f = exp(-fogParams.x * dist);
        else { float k = fogParams.x * dist; f = exp(-k * k); }
        rgb = mix(fogColor, rgb, clamp(f, 0.0, 1.0));
    }
    finalColor = vec4(rgb, base.a);
}";

    /// <summary>
    /// The cube's untransformed position serves as the view direction, which works because the cube
    /// is centred on the eye and never rotated. It is normalized per pixel, since interpolation
    /// does not keep its length.
    /// </summary>
    public const string SkyVertex = @"#version 330
in vec3 vertexPosition;
uniform mat4 mvp;
out vec3 dir;
void main()
{
    dir = vertexPosition;
    gl_Position = mvp * vec4(vertexPosition, 1.0);
}";

    /// <summary>
    /// In mode 1 the largest axis picks the face, and dividing the other two by it gives -1 to 1,
    /// mapped to 0 to 1: a direction along (0.5, 0, -1) reads faceFront at (0.75, 0.5). In the
    /// gradient, a sunSize of 0.04 makes the disc fade in between cosines 0.99952 and 0.99964, and
    /// the step cuts the sun off just below the horizon.
    /// </summary>
    public const string SkyFragment = @"#version 330
in vec3 dir;
out vec4 finalColor;
uniform int mode;              // 0 gradient, 1 six-sided
uniform vec3 topColor;
uniform vec3 horizonColor;
uniform vec3 groundColor;
uniform vec3 sunColor;
uniform vec3 sunDir;           // toward the sun
uniform float sunSize;
uniform sampler2D faceFront; uniform sampler2D faceBack; uniform sampler2D faceLeft;
uniform sampler2D faceRight; uniform sampler2D faceUp; uniform sampler2D faceDown;
void main()
{
    vec3 d = normalize(dir);
    if (mode == 1)
    {
        vec3 a = abs(d);
        vec4 c;
        // The game's +Z (front) is the backend's -Z.
        if (a.x >= a.y && a.x >= a.z) c = d.x > 0.0 ? texture(faceRight, vec2(0.5 - d.z / a.x * 0.5, 0.5 - d.y / a.x * 0.5))
                                                     : texture(faceLeft, vec2(0.5 + d.z / a.x * 0.5, 0.5 - d.y / a.x * 0.5));
        else if (a.y >= a.z) c = d.y > 0.0 ? texture(faceUp, vec2(0.5 + d.x / a.y * 0.5, 0.5 + d.z / a.y * 0.5))
                                            : texture(faceDown, vec2(0.5 + d.x / a.y * 0.5, 0.5 - d.z / a.y * 0.5));
        else c = d.z < 0.0 ? texture(faceFront, vec2(0.5 + d.x / a.z * 0.5, 0.5 - d.y / a.z * 0.5))
                           : texture(faceBack, vec2(0.5 - d.x / a.z * 0.5, 0.5 - d.y / a.z * 0.5));
        finalColor = vec4(c.rgb, 0.0);
        return;
    }
    vec3 col = d.y >= 0.0 ? mix(horizonColor, topColor, pow(d.y, 0.6)) : mix(horizonColor, groundColor, pow(-d.y, 0.4));
    float s = dot(d, normalize(sunDir));
    float disc = smoothstep(1.0 - sunSize * 0.012, 1.0 - sunSize * 0.009, s);
    float glow = pow(max(s, 0.0), 900.0) * 0.5 + pow(max(s, 0.0), 64.0) * 0.08;
    col += sunColor * (disc + glow) * step(-0.05, d.y);
    // Alpha 0 marks sky pixels for the sun shafts pass.
    finalColor = vec4(col, 0.0);
}";

    /// <summary>
    /// Hands texture coordinates on unchanged; sunUv and texel in the fragment shader must be given
    /// in this same space.
    /// </summary>
    public const string PostVertex = @"#version 330
in vec3 vertexPosition;
in vec2 vertexTexCoord;
in vec4 vertexColor;
uniform mat4 mvp;
out vec2 uv;
void main()
{
    uv = vertexTexCoord;
    gl_Position = mvp * vec4(vertexPosition, 1.0);
}";

    /// <summary>
    /// Shafts, bloom and grading run in that order, so grading also affects the added glow, while
    /// bloom samples the source picture and does not pick up the shafts. Shafts take 24 steps
    /// toward the sun, and near reaches zero at 0.3 of the picture's height from it; the texel
    /// ratio (1.78 at 1600x900) keeps that area round. In bright, a peak of 0.9 with threshold 0.8
    /// is scaled down to 0.1, keeping its hue. Output alpha is 1, so the sky mark ends here.
    /// </summary>
    public const string PostFragment = @"#version 330
in vec2 uv;
out vec4 finalColor;
uniform sampler2D texture0;
uniform vec2 texel;
uniform int shafts;  uniform vec2 sunUv; uniform vec3 shaftColor; uniform float shaftIntensity; uniform float shaftLength;
uniform int bloom;   uniform float bloomThreshold; uniform float bloomIntensity; uniform float bloomRadius;
uniform int grade;   uniform float saturation; uniform float contrast; uniform float brightness; uniform vec3 tint;
vec3 bright(vec2 p) { vec3 c = texture(texture0, p).rgb; float m = max(c.r, max(c.g, c.b)); return c * max(m - bloomThreshold, 0.0) / max(m, 1e-4); }
void main()
{
    vec4 src = texture(texture0, uv);
    vec3 c = src.rgb;
    if (shafts == 1)
    {
        vec2 delta = (sunUv - uv) * shaftLength / 24.0;
        vec2 p = uv;
        float acc = 0.0;
        float w = 1.0;
        for (int i = 0; i < 24; i++)
        {
            p += delta;
            vec4 s = texture(texture0, clamp(p, 0.0, 1.0));
            // Only open sky near the sun casts shafts; geometry (alpha 1) blocks them.
            vec2 toSun = (p - sunUv) * vec2(texel.y / texel.x, 1.0);
            float near = max(1.0 - length(toSun) / 0.3, 0.0);
            acc += (1.0 - s.a) * near * near * w;
            w *= 0.94;
        }
        c += shaftColor * acc * shaftIntensity / 24.0;
    }
    if (bloom == 1)
    {
        vec3 sum = vec3(0.0);
        vec2 r = texel * bloomRadius;
        sum += bright(uv + vec2( 1.0, 0.0) * r) + bright(uv + vec2(-1.0, 0.0) * r);
        sum += bright(uv + vec2( 0.0, 1.0) * r) + bright(uv + vec2( 0.0,-1.0) * r);
        sum += bright(uv + vec2( 0.7, 0.7) * r) + bright(uv + vec2(-0.7, 0.7) * r);
        sum += bright(uv + vec2( 0.7,-0.7) * r) + bright(uv + vec2(-0.7,-0.7) * r);
        sum += bright(uv + vec2( 2.0, 0.0) * r) + bright(uv + vec2(-2.0, 0.0) * r);
        sum += bright(uv + vec2( 0.0, 2.0) * r) + bright(uv + vec2( 0.0,-2.0) * r);
        c += sum / 12.0 * bloomIntensity;
    }
    if (grade == 1)
    {
        float lum = dot(c, vec3(0.299, 0.587, 0.114));
        c = ((vec3(lum) + (c - vec3(lum)) * saturation - 0.5) * contrast + 0.5) * brightness * tint;
    }
    finalColor = vec4(clamp(c, 0.0, 1.0), 1.0);
}";
}
