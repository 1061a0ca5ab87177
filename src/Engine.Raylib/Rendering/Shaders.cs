/*
 * Supplies the GLSL that RaylibRenderer.Init compiles: LitVertex with LitFragment, DepthVertex
 * with DepthFragment, and ScreenVertex with the other fragment sources. The depth pair draws the
 * casters whose depth LitFragment compares against. Lit, sky and sprite shaders output linear
 * colour for the composite to convert, or display colour themselves when directOut exceeds 0.5.
 * The tone curve and 2.2 gamma are therefore repeated in those three and the composite, and must
 * change together or the two paths will look different. Uniform names must match the C# lookups,
 * because ShaderProgram's setters silently skip a location of −1.
 */
namespace Kavel.Engine.Raylib.Rendering;

/// <summary>GLSL 330 sources of the renderer's shaders, kept in code so nothing is loaded from disk.</summary>
internal static class Shaders
{
    /// <summary>
    /// Passes world position, not view position, because LitFragment measures light, camera and fog
    /// distances in world space. The attribute names and mvp, matModel and matNormal are raylib's
    /// default names, which DrawMesh fills by itself; lightVP is not one of them and has to be set
    /// separately. It must be the matrix the shadow map was drawn with, or shadows shift off their
    /// casters. Normals go through matNormal so that uneven scale does not tilt them. fragShadow
    /// stays undivided: LitFragment divides by w and maps to 0..1, so x/w of 0 reads the map's
    /// middle and 1.2 gives 1.1, outside the map and fully lit.
    /// </summary>
    public const string LitVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        uniform mat4 lightVP;
        out vec3 fragPos;
        out vec2 fragUV;
        out vec3 fragNormal;
        out vec4 fragColor;
        out vec4 fragShadow;
        void main()
        {
            vec4 wp = matModel * vec4(vertexPosition, 1.0);
            fragPos = wp.xyz;
            fragUV = vertexTexCoord;
            fragNormal = normalize(mat3(matNormal) * vertexNormal);
            fragColor = vertexColor;
            fragShadow = lightVP * wp;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    // Lighting in linear space: sun (Blinn-Phong) with PCF shadows, hemisphere ambient, point lights, fog.
    public const string LitFragment = """
        #version 330
        in vec3 fragPos;
        in vec2 fragUV;
        in vec3 fragNormal;
        in vec4 fragColor;
        in vec4 fragShadow;
        uniform sampler2D texture0;
        uniform sampler2D shadowMap;
        uniform vec4 baseColor;
        uniform vec4 uvTransform;
        uniform float texStrength;
        uniform vec3 emission;
        uniform float gloss;
        uniform float lit;
        uniform float receiveShadows;
        uniform vec3 sunDir;
        uniform vec3 sunColor;
        uniform float shadowStrength;
        uniform float shadowTexel;
        uniform float shadowOn;
        uniform vec3 ambSky;
        uniform vec3 ambEquator;
        uniform vec3 ambGround;
        uniform vec3 camPos;
        uniform vec4 fogColor;
        uniform vec4 fogParams;
        uniform vec4 pointPos[4];
        uniform vec4 pointColor[4];
        uniform float doubleSided;
        uniform float paintOn;
        uniform vec4 paintBase;
        uniform vec4 paintR;
        uniform vec4 paintG;
        uniform vec4 paintB;
        uniform float shadowTaps;
        uniform float simpleShading;
        out vec4 finalColor;

        // Straight into the window (no post chain): the composite's tone mapping and gamma, here.
        uniform float directOut;
        vec3 toDisplay(vec3 c)
        {
            c = clamp((c * (2.51 * c + 0.03)) / (c * (2.43 * c + 0.59) + 0.14), 0.0, 1.0);
            return pow(c, vec3(1.0 / 2.2));
        }

        const vec2 poisson[12] = vec2[](
            vec2(-0.326, -0.406), vec2(-0.840, -0.074), vec2(-0.696, 0.457), vec2(-0.203, 0.621),
            vec2(0.962, -0.195), vec2(0.473, -0.480), vec2(0.519, 0.767), vec2(0.185, -0.893),
            vec2(0.507, 0.064), vec2(0.896, 0.412), vec2(-0.322, -0.933), vec2(-0.792, -0.598));

        float shadowFactor(vec3 n)
        {
            if (shadowOn < 0.5 || receiveShadows < 0.5) return 1.0;
            vec3 p = fragShadow.xyz / fragShadow.w * 0.5 + 0.5;
            if (p.x <= 0.0 || p.x >= 1.0 || p.y <= 0.0 || p.y >= 1.0 || p.z >= 1.0) return 1.0;
            float ndl = clamp(dot(n, -sunDir), 0.0, 1.0);
            float bias = shadowTexel * (1.5 + 3.0 * (1.0 - ndl));
            // Rotate the disc per pixel so the few taps read as soft grain, not bands.
            float a = fract(sin(dot(gl_FragCoord.xy, vec2(12.9898, 78.233))) * 43758.5453) * 6.2831853;
            mat2 rot = mat2(cos(a), sin(a), -sin(a), cos(a));
            float lightSum = 0.0;
            int taps = clamp(int(shadowTaps), 1, 12);
            for (int i = 0; i < 12; i++)
            {
                if (i >= taps) break;
                vec2 o = rot * poisson[i] * shadowTexel * 2.2;
                float d = texture(shadowMap, p.xy + o).r;
                lightSum += (p.z - bias > d) ? 0.0 : 1.0;
            }
            float s = lightSum / float(taps);
            // Fade out towards the edge of the shadowed area.
            vec2 edge = min(p.xy, 1.0 - p.xy);
            float fade = clamp(min(edge.x, edge.y) * 20.0, 0.0, 1.0);
            return mix(1.0, mix(1.0, s, shadowStrength), fade);
        }

        float fogAmount(float d)
        {
            if (fogParams.x < 0.0) return 0.0;
            float f;
            if (fogParams.x < 0.5) f = (d - fogParams.y) / max(fogParams.z - fogParams.y, 0.001);
            else if (fogParams.x < 1.5) f = 1.0 - exp(-fogParams.w * d);
            else f = 1.0 - exp(-(fogParams.w * d) * (fogParams.w * d));
            return clamp(f, 0.0, 1.0) * fogColor.a;
        }

        void main()
        {
            vec2 uv = fragUV * uvTransform.xy + uvTransform.zw;
            vec4 tex = texture(texture0, uv);
            vec4 base;
            if (paintOn > 0.5)
            {
                // Paint: the mask (texture, else vertex colour) blends three colours over the base one.
                vec3 mask = texStrength > 0.0 ? tex.rgb : fragColor.rgb;
                vec3 p = mix(paintBase.rgb, paintR.rgb, mask.r);
                p = mix(p, paintG.rgb, mask.g);
                p = mix(p, paintB.rgb, mask.b);
                base = vec4(p, 1.0) * baseColor;
            }
            else
            {
                // Simple shading decodes with a square, near enough to the 2.2 curve for the lowest level.
                tex.rgb = simpleShading > 0.5 ? tex.rgb * tex.rgb : pow(tex.rgb, vec3(2.2));
                base = mix(vec4(1.0), tex, texStrength) * baseColor * fragColor;
            }
            vec3 n = normalize(fragNormal);
            // With z mirrored, GL's front faces are the engine's back faces.
            if (doubleSided > 0.5 && gl_FrontFacing) n = -n;
            vec3 color;
            if (lit > 0.5 && simpleShading > 0.5)
            {
                // Ambient and sun only: no highlights, rim or point lights.
                vec3 amb = n.y >= 0.0 ? mix(ambEquator, ambSky, n.y) : mix(ambEquator, ambGround, -n.y);
                float ndl = max(dot(n, -sunDir), 0.0);
                color = base.rgb * (amb + sunColor * ndl * shadowFactor(n));
            }
            else if (lit > 0.5)
            {
                vec3 amb = n.y >= 0.0 ? mix(ambEquator, ambSky, n.y) : mix(ambEquator, ambGround, -n.y);
                vec3 l = -sunDir;
                vec3 v = normalize(camPos - fragPos);
                float ndl = max(dot(n, l), 0.0);
                float sh = shadowFactor(n);
                vec3 h = normalize(l + v);
                float power = mix(8.0, 96.0, gloss);
                float spec = pow(max(dot(n, h), 0.0), power) * gloss * (power + 8.0) / 25.0;
                float rim = pow(1.0 - max(dot(n, v), 0.0), 4.0) * 0.15;
                color = base.rgb * (amb * (1.0 + rim) + sunColor * ndl * sh) + sunColor * spec * ndl * sh;
                for (int i = 0; i < 4; i++)
                {
                    if (pointColor[i].a <= 0.0) continue;
                    vec3 d = pointPos[i].xyz - fragPos;
                    float dist = length(d);
                    float att = clamp(1.0 - dist / pointColor[i].a, 0.0, 1.0);
                    color += base.rgb * pointColor[i].rgb * max(dot(n, d / max(dist, 0.0001)), 0.0) * att * att;
                }
            }
            else
            {
                color = base.rgb;
            }
            color += emission;
            float f = fogAmount(length(fragPos - camPos));
            color = mix(color, fogColor.rgb, f);
            if (directOut > 0.5)
            {
                // Simple shading encodes with a square root, near enough to the 2.2 curve and far cheaper.
                if (simpleShading > 0.5)
                    color = sqrt(clamp((color * (2.51 * color + 0.03)) / (color * (2.43 * color + 0.59) + 0.14), 0.0, 1.0));
                else
                    color = toDisplay(color);
            }
            finalColor = vec4(color, base.a);
        }
        """;

    /// <summary>
    /// Places a caster in the sun's clip space: DrawMesh builds mvp from the model matrix and the
    /// view and projection RenderShadows has just set. Any vertex movement added to LitVertex must
    /// be repeated here, or shadows keep the unmoved shape. With the default depth range, z/w is
    /// stored as z/w * 0.5 + 0.5, the same mapping LitFragment applies before comparing. For
    /// example, a caster at z/w 0.2 stores 0.6; with a bias of 0.005, a receiver at 0.61 compares
    /// as 0.605 and is shadowed, while one at 0.604 compares as 0.599 and stays lit.
    /// </summary>
    public const string DepthVertex = """
        #version 330
        in vec3 vertexPosition;
        uniform mat4 mvp;
        void main() { gl_Position = mvp * vec4(vertexPosition, 1.0); }
        """;

    /// <summary>
    /// The constant white carries no distance; what matters is the depth the GPU writes from
    /// gl_Position, as gl_FragDepth is left alone. Nothing is sampled or discarded, so a caster
    /// blocks light with its whole triangles whatever its texture's alpha, and RenderShadows leaves
    /// transparent materials out beforehand. Where no caster is drawn the depth keeps its clear
    /// value, by default 1.0. LitFragment then finds no receiver behind it, since it treats depths
    /// of 1.0 or more as lit before it samples. Adding a discard here would cut holes in shadows
    /// but needs texture coordinates that DepthVertex does not pass on.
    /// </summary>
    public const string DepthFragment = """
        #version 330
        out vec4 finalColor;
        void main() { finalColor = vec4(1.0); }
        """;

    // Full-screen passes draw a quad in clip space with identity matrices.
    public const string ScreenVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec4 vertexColor;
        uniform mat4 mvp;
        out vec2 fragUV;
        out vec4 fragColor;
        void main()
        {
            fragUV = vertexTexCoord;
            fragColor = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    // Gradient sky with a sun disc; the horizon takes the fog colour so fogged land meets the sky.
    public const string SkyFragment = """
        #version 330
        in vec2 fragUV;
        uniform vec3 camRight;
        uniform vec3 camUp;
        uniform vec3 camForward;
        uniform vec3 skyTop;
        uniform vec3 skyHorizon;
        uniform vec3 skyGround;
        uniform vec3 sunDir;
        uniform vec3 sunColor;
        uniform float sunSize;
        out vec4 finalColor;

        // Straight into the window (no post chain): the composite's tone mapping and gamma, here.
        uniform float directOut;
        vec3 toDisplay(vec3 c)
        {
            c = clamp((c * (2.51 * c + 0.03)) / (c * (2.43 * c + 0.59) + 0.14), 0.0, 1.0);
            return pow(c, vec3(1.0 / 2.2));
        }
        void main()
        {
            vec2 ndc = fragUV * 2.0 - 1.0;
            vec3 dir = normalize(camForward + ndc.x * camRight + ndc.y * camUp);
            float y = dir.y;
            vec3 c;
            if (y >= 0.0) c = mix(skyHorizon, skyTop, pow(clamp(y * 1.4, 0.0, 1.0), 0.6));
            else c = mix(skyHorizon, skyGround, pow(clamp(-y * 4.0, 0.0, 1.0), 0.6));
            float s = max(dot(dir, -sunDir), 0.0);
            float disc = smoothstep(cos(radians(sunSize * 0.5)), cos(radians(sunSize * 0.35)), s);
            c += sunColor * (disc * 6.0 + pow(s, 64.0) * 0.5 + pow(s, 8.0) * 0.08) * step(0.0, sunSize - 0.001);
            if (directOut > 0.5) c = toDisplay(c);
            finalColor = vec4(c, 1.0);
        }
        """;

    // Keeps what is above the threshold with a soft knee, downsampled by a 4-tap box.
    public const string BrightFragment = """
        #version 330
        in vec2 fragUV;
        uniform sampler2D texture0;
        uniform vec2 texel;
        uniform float threshold;
        out vec4 finalColor;
        void main()
        {
            vec3 c = texture(texture0, fragUV + texel * vec2(-0.5, -0.5)).rgb;
            c += texture(texture0, fragUV + texel * vec2(0.5, -0.5)).rgb;
            c += texture(texture0, fragUV + texel * vec2(-0.5, 0.5)).rgb;
            c += texture(texture0, fragUV + texel * vec2(0.5, 0.5)).rgb;
            c *= 0.25;
            float br = max(c.r, max(c.g, c.b));
            float knee = threshold * 0.5;
            float soft = clamp(br - threshold + knee, 0.0, 2.0 * knee);
            soft = soft * soft / (4.0 * knee + 0.00001);
            float contrib = max(soft, br - threshold) / max(br, 0.00001);
            finalColor = vec4(c * contrib, 1.0);
        }
        """;

    /// <summary>
    /// Averages four taps set half a texel out on the diagonals, which is an exact 2x2 box when
    /// texel is one source texel and the target is half the size. Going from 8 to 4 pixels wide,
    /// the first output centre lies 1 source texel from the left, so the taps hit 0.5 and 1.5, the
    /// centres of the first two texels. Each source texel then counts once, which keeps small
    /// highlights from flickering. The shader does not clamp: values 0, 0, 0 and 8 give 2, so HDR
    /// brightness survives if the target can store it. Source alpha is replaced by 1.
    /// BrightFragment uses the same box before its threshold.
    /// </summary>
    public const string CopyFragment = """
        #version 330
        in vec2 fragUV;
        uniform sampler2D texture0;
        uniform vec2 texel;
        out vec4 finalColor;
        void main()
        {
            vec3 c = texture(texture0, fragUV + texel * vec2(-0.5, -0.5)).rgb;
            c += texture(texture0, fragUV + texel * vec2(0.5, -0.5)).rgb;
            c += texture(texture0, fragUV + texel * vec2(-0.5, 0.5)).rgb;
            c += texture(texture0, fragUV + texel * vec2(0.5, 0.5)).rgb;
            finalColor = vec4(c * 0.25, 1.0);
        }
        """;

    // Separable 9-tap Gaussian using linear filtering (5 fetches).
    public const string BlurFragment = """
        #version 330
        in vec2 fragUV;
        uniform sampler2D texture0;
        uniform vec2 direction;
        out vec4 finalColor;
        void main()
        {
            vec3 c = texture(texture0, fragUV).rgb * 0.2270270270;
            c += texture(texture0, fragUV + direction * 1.3846153846).rgb * 0.3162162162;
            c += texture(texture0, fragUV - direction * 1.3846153846).rgb * 0.3162162162;
            c += texture(texture0, fragUV + direction * 3.2307692308).rgb * 0.0702702703;
            c += texture(texture0, fragUV - direction * 3.2307692308).rgb * 0.0702702703;
            finalColor = vec4(c, 1.0);
        }
        """;

    // Motion blur, depth of field, bloom, grading, tone mapping, vignette; writes display colour.
    public const string CompositeFragment = """
        #version 330
        in vec2 fragUV;
        uniform sampler2D texture0;
        uniform sampler2D depthTex;
        uniform sampler2D bloomTex;
        uniform sampler2D blurTex;
        uniform vec4 flags;
        uniform vec4 flags2;
        uniform float bloomIntensity;
        uniform vec4 dof;
        uniform vec2 clip;
        uniform mat4 invViewProj;
        uniform mat4 prevViewProj;
        uniform float motionStrength;
        uniform float motionSamples;
        uniform vec4 grade;
        uniform vec3 colorFilter;
        uniform vec3 colorBalance;
        uniform vec3 mixR;
        uniform vec3 mixG;
        uniform vec3 mixB;
        uniform vec4 lift;
        uniform vec4 gammaV;
        uniform vec4 gain;
        uniform vec4 vignette;
        uniform vec3 vignetteColor;
        out vec4 finalColor;

        float linearDepth(float d)
        {
            float z = d * 2.0 - 1.0;
            return 2.0 * clip.x * clip.y / (clip.y + clip.x - z * (clip.y - clip.x));
        }

        vec3 aces(vec3 x)
        {
            return clamp((x * (2.51 * x + 0.03)) / (x * (2.43 * x + 0.59) + 0.14), 0.0, 1.0);
        }

        void main()
        {
            vec2 uv = fragUV;
            float depth = texture(depthTex, uv).r;
            vec3 c = texture(texture0, uv).rgb;
            if (flags.w > 0.5 && depth < 1.0)
            {
                vec4 ndc = vec4(uv * 2.0 - 1.0, depth * 2.0 - 1.0, 1.0);
                vec4 world = invViewProj * ndc;
                world /= world.w;
                vec4 prev = prevViewProj * world;
                vec2 prevUV = prev.xy / prev.w * 0.5 + 0.5;
                vec2 vel = (uv - prevUV) * motionStrength;
                float len = length(vel);
                if (len > 0.0005)
                {
                    vel *= min(1.0, 0.04 / len);
                    vec3 acc = c;
                    for (float i = 1.0; i < motionSamples; i += 1.0)
                        acc += texture(texture0, uv - vel * (i / motionSamples - 0.5)).rgb;
                    c = acc / motionSamples;
                }
            }
            if (flags.y > 0.5)
            {
                float d = linearDepth(depth);
                float off = abs(d - dof.x) - dof.y * 0.5;
                float coc = off <= 0.0 ? 0.0 : clamp(off / max(dof.y, 0.01), 0.0, 1.0) * dof.z;
                if (depth >= 1.0) coc = dof.z;
                c = mix(c, texture(blurTex, uv).rgb, coc);
            }
            if (flags.x > 0.5)
                c += texture(bloomTex, uv).rgb * bloomIntensity;
            if (flags.z > 0.5)
            {
                c = vec3(dot(c, mixR), dot(c, mixG), dot(c, mixB));
                c = c * colorFilter + colorBalance * 0.1;
                c *= grade.z;
            }
            if (flags2.x > 0.5) c = aces(c);
            else c = clamp(c, 0.0, 1.0);
            c = pow(c, vec3(1.0 / 2.2));
            if (flags.z > 0.5)
            {
                c = (c - 0.5) * grade.y + 0.5;
                float luma = dot(c, vec3(0.2126, 0.7152, 0.0722));
                c = mix(vec3(luma), c, grade.x);
                c = max(c, 0.0);
                vec3 l = lift.rgb - 1.0 + lift.a;
                vec3 g = gain.rgb + gain.a;
                vec3 gm = max(gammaV.rgb + gammaV.a, vec3(0.001));
                c = c * g + l * (1.0 - c);
                c = pow(max(c, 0.0), 1.0 / gm);
            }
            if (vignette.x > 0.0)
            {
                vec2 d = (uv - 0.5) * vec2(vignette.z, 1.0);
                float v = smoothstep(0.8, 0.8 - max(vignette.y, 0.01) * 0.8, length(d) * 1.2);
                c = mix(vignetteColor, c, mix(1.0, v, vignette.x));
            }
            // A little dither hides banding in the sky.
            float n = fract(sin(dot(gl_FragCoord.xy, vec2(12.9898, 78.233))) * 43758.5453);
            c += (n - 0.5) / 255.0;
            finalColor = vec4(c, 1.0);
        }
        """;

    // FXAA 3.11-style edge smoothing on the display image.
    public const string FxaaFragment = """
        #version 330
        in vec2 fragUV;
        uniform sampler2D texture0;
        uniform vec2 texel;
        out vec4 finalColor;
        float luma(vec3 c) { return dot(c, vec3(0.299, 0.587, 0.114)); }
        void main()
        {
            vec3 rgbNW = texture(texture0, fragUV + vec2(-1.0, -1.0) * texel).rgb;
            vec3 rgbNE = texture(texture0, fragUV + vec2(1.0, -1.0) * texel).rgb;
            vec3 rgbSW = texture(texture0, fragUV + vec2(-1.0, 1.0) * texel).rgb;
            vec3 rgbSE = texture(texture0, fragUV + vec2(1.0, 1.0) * texel).rgb;
            vec3 rgbM = texture(texture0, fragUV).rgb;
            float lNW = luma(rgbNW), lNE = luma(rgbNE), lSW = luma(rgbSW), lSE = luma(rgbSE), lM = luma(rgbM);
            float lMin = min(lM, min(min(lNW, lNE), min(lSW, lSE)));
            float lMax = max(lM, max(max(lNW, lNE), max(lSW, lSE)));
            vec2 dir = vec2(-((lNW + lNE) - (lSW + lSE)), ((lNW + lSW) - (lNE + lSE)));
            float reduce = max((lNW + lNE + lSW + lSE) * 0.03125, 1.0 / 128.0);
            float rcp = 1.0 / (min(abs(dir.x), abs(dir.y)) + reduce);
            dir = clamp(dir * rcp, vec2(-8.0), vec2(8.0)) * texel;
            vec3 a = 0.5 * (texture(texture0, fragUV + dir * (1.0 / 3.0 - 0.5)).rgb + texture(texture0, fragUV + dir * (2.0 / 3.0 - 0.5)).rgb);
            vec3 b = a * 0.5 + 0.25 * (texture(texture0, fragUV + dir * -0.5).rgb + texture(texture0, fragUV + dir * 0.5).rgb);
            float lB = luma(b);
            finalColor = vec4((lB < lMin || lB > lMax) ? a : b, 1.0);
        }
        """;

    // Billboards and 3D text: texture alpha times vertex colour (already linear), fogged on the CPU.
    public const string SpriteFragment = """
        #version 330
        in vec2 fragUV;
        in vec4 fragColor;
        uniform sampler2D texture0;
        out vec4 finalColor;

        // Straight into the window (no post chain): the composite's tone mapping and gamma, here.
        uniform float directOut;
        vec3 toDisplay(vec3 c)
        {
            c = clamp((c * (2.51 * c + 0.03)) / (c * (2.43 * c + 0.59) + 0.14), 0.0, 1.0);
            return pow(c, vec3(1.0 / 2.2));
        }
        void main()
        {
            vec4 t = texture(texture0, fragUV);
            vec3 c = fragColor.rgb * t.rgb;
            if (directOut > 0.5) c = toDisplay(c);
            finalColor = vec4(c, fragColor.a * t.a);
        }
        """;
}
