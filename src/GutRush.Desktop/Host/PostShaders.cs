/*
 * Holds the GLSL text that PostProcessor compiles once in its constructor and then runs in one of
 * two ways. When the scene was captured, BrightPass picks out the glow, Blur runs in horizontal
 * and vertical pairs over the half-size targets, and Composite merges the results with the
 * full-size scene. When only vignette or grain is on, Overlay is drawn over the screen instead and
 * the others stay idle. Uniforms are looked up by their names as strings, so renaming one here
 * means changing its GetShaderLocation call too. The vignette and noise formulas appear in both
 * Composite and Overlay and have to change together, or the look shifts when the path switches.
 */
namespace GutRush.Desktop.Host;

/// <summary>Fragment shaders of the screen effects; they pair with raylib's default vertex shader, which needs 330.</summary>
internal static class PostShaders
{
    /// <summary>
    /// Scales the whole colour by weight / peak, so the glow keeps its hue. With threshold 0.75, a
    /// peak of 0.65 or less gives black, 0.75 gives weight 0.0125 and 1.0 gives 0.25 + 0.05 = 0.3.
    /// The 0.0001 floor keeps a black pixel from dividing by zero.
    /// </summary>
    public const string BrightPass = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform float threshold;
        out vec4 finalColor;
        void main()
        {
            vec3 c = texture(texture0, fragTexCoord).rgb;
            float peak = max(c.r, max(c.g, c.b));
            // Soft knee: glow fades in over a short range instead of switching on.
            float knee = clamp((peak - threshold + 0.1) / 0.2, 0.0, 1.0);
            float weight = max(peak - threshold, 0.0) + knee * knee * 0.05;
            finalColor = vec4(c * (weight / max(peak, 0.0001)), 1.0);
        }
        """;

    /// <summary>
    /// Five reads do the work of nine because the offsets fall between texels, which relies on the
    /// source's bilinear filter. The weights add up to 1, so brightness is kept. One run blurs
    /// along texelStep only; BlurInto runs it once per axis.
    /// </summary>
    public const string Blur = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec2 texelStep;
        out vec4 finalColor;
        void main()
        {
            // 9 taps, Gaussian weights.
            vec3 sum = texture(texture0, fragTexCoord).rgb * 0.2270270270;
            sum += texture(texture0, fragTexCoord + texelStep * 1.3846153846).rgb * 0.3162162162;
            sum += texture(texture0, fragTexCoord - texelStep * 1.3846153846).rgb * 0.3162162162;
            sum += texture(texture0, fragTexCoord + texelStep * 3.2307692308).rgb * 0.0702702703;
            sum += texture(texture0, fragTexCoord - texelStep * 3.2307692308).rgb * 0.0702702703;
            finalColor = vec4(sum, 1.0);
        }
        """;

    /// <summary>
    /// The order matters: defocus and bloom come before grading so they are tinted too, and grain
    /// comes last so the vignette does not darken it. The factor r is 0 at the centre and 1 in the
    /// corners, so the blur's share runs from 0.35 to 1 times defocus. Vignette intensity and
    /// smoothness of 0.2 leave a corner at 1 - 2 × 0.3² = 0.82.
    /// </summary>
    public const string Composite = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform sampler2D bloomTexture;
        uniform sampler2D blurTexture;
        uniform float bloomIntensity;
        uniform float saturation;
        uniform vec3 whiteBalance;
        uniform float vignetteIntensity;
        uniform float vignetteSmoothness;
        uniform float defocus;
        uniform float grainIntensity;
        uniform float time;
        out vec4 finalColor;

        float hash(vec2 p)
        {
            vec3 p3 = fract(vec3(p.xyx) * 0.1031);
            p3 += dot(p3, p3.yzx + 33.33);
            return fract((p3.x + p3.y) * p3.z);
        }

        void main()
        {
            vec2 uv = fragTexCoord;
            vec3 c = texture(texture0, uv).rgb;

            if (defocus > 0.0)
            {
                float r = length(uv - 0.5) * 1.41421356;
                c = mix(c, texture(blurTexture, uv).rgb, defocus * (0.35 + 0.65 * r * r));
            }

            // Only fetched when on: on a software renderer every texture read of a full-screen pass counts.
            if (bloomIntensity > 0.0)
            {
                c += texture(bloomTexture, uv).rgb * bloomIntensity;
            }

            c *= whiteBalance;
            float luma = dot(c, vec3(0.2126, 0.7152, 0.0722));
            c = mix(vec3(luma), c, saturation);

            if (vignetteIntensity > 0.0)
            {
                vec2 d = abs(uv - 0.5) * (vignetteIntensity * 3.0);
                float v = pow(clamp(1.0 - dot(d, d), 0.0, 1.0), max(vignetteSmoothness * 5.0, 0.01));
                c *= v;
            }

            if (grainIntensity > 0.0)
            {
                float n = hash(floor(gl_FragCoord.xy) + fract(time * 7.13) * 1000.0) - 0.5;
                c += n * grainIntensity * 0.35;
            }

            finalColor = vec4(clamp(c, 0.0, 1.0), 1.0);
        }
        """;

    // Vignette and grain as a layer over the screen, blended as colour + screen × alpha. The grain is the
    // composite's noise shifted to [0, k) with the picture scaled by 1 − k, so it spans the same range.
    public const string Overlay = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform vec2 size;
        uniform float vignetteIntensity;
        uniform float vignetteSmoothness;
        uniform float grainIntensity;
        uniform float time;
        out vec4 finalColor;

        float hash(vec2 p)
        {
            vec3 p3 = fract(vec3(p.xyx) * 0.1031);
            p3 += dot(p3, p3.yzx + 33.33);
            return fract((p3.x + p3.y) * p3.z);
        }

        void main()
        {
            float v = 1.0;
            if (vignetteIntensity > 0.0)
            {
                vec2 d = abs(gl_FragCoord.xy / size - 0.5) * (vignetteIntensity * 3.0);
                v = pow(clamp(1.0 - dot(d, d), 0.0, 1.0), max(vignetteSmoothness * 5.0, 0.01));
            }

            float k = grainIntensity * 0.35;
            float n = k > 0.0 ? hash(floor(gl_FragCoord.xy) + fract(time * 7.13) * 1000.0) : 0.0;
            finalColor = vec4(vec3(n * k), v * (1.0 - k));
        }
        """;
}
