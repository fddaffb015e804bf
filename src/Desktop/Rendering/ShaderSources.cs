/*
 * Holds the GLSL text that ShaderLibrary's constructor compiles in pairs: MeshVertex with
 * LitFragment, and ScreenVertex with the sky, blit and motion blur fragments. The halves of a pair
 * meet by name, so an in must match the other stage's out, and a uniform renamed here makes
 * ShaderProgram.Location return −1, after which its Set calls skip the value silently. SkyCommon
 * has no version line or main because it is spliced between the two in SkyFragment and
 * SkyBakeFragment. SkySampleFragment inverts the direction mapping of SkyBakeFragment, so the two
 * must change together. MotionBlurPass0 leaves a blend weight in alpha, which MotionBlurPass1
 * reads.
 */
namespace Splinerush.Desktop.Rendering;

/// <summary>GLSL 330 sources of the built-in shaders.</summary>
static class ShaderSources
{
    /// <summary>
    /// The attribute names and mvp, matModel and matNormal are names raylib looks up itself, so
    /// renaming one cuts off its data. fragPosition is in world space because LitFragment measures
    /// fog distance from it to cameraPos. The normal goes in with w = 0, so a translation cannot
    /// shift it, and through matNormal, raylib's inverse transpose of the model matrix, so uneven
    /// scaling keeps it perpendicular: with x scaled by 2, (1, 1, 0) becomes (0.5, 1, 0), then
    /// about (0.45, 0.89, 0) once normalised. LitFragment normalises again, since interpolation
    /// between differing normals shortens them.
    /// </summary>
    public const string MeshVertex = """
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
        out vec3 fragNormal;
        out vec4 fragColor;
        void main() {
            fragPosition = vec3(matModel * vec4(vertexPosition, 1.0));
            fragTexCoord = vertexTexCoord;
            fragNormal = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            fragColor = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    // Flat faces come from duplicated vertices, so the interpolated normal is the face normal.
    // Light: sun (wrapped a little so shade sides are not dead), sky/ground ambient, distance fog.
    public const string LitFragment = """
        #version 330
        in vec3 fragPosition;
        in vec2 fragTexCoord;
        in vec3 fragNormal;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec4 uvTransform;
        uniform vec3 sunDir;
        uniform vec3 sunColor;
        uniform vec3 ambientSky;
        uniform vec3 ambientGround;
        uniform vec3 cameraPos;
        uniform vec3 fogColor;
        uniform vec3 fogParams;
        uniform float unlit;
        out vec4 finalColor;
        void main() {
            vec4 base = texture(texture0, fragTexCoord * uvTransform.xy + uvTransform.zw) * colDiffuse * fragColor;
            vec3 n = normalize(fragNormal);
            if (!gl_FrontFacing) n = -n;
            float ndl = max(dot(n, -sunDir) * 0.85 + 0.15, 0.0);
            vec3 ambient = mix(ambientGround, ambientSky, n.y * 0.5 + 0.5);
            vec3 lit = base.rgb * (ambient + sunColor * ndl);
            vec3 col = mix(lit, base.rgb, unlit);
            float d = distance(fragPosition, cameraPos);
            float f = clamp((d - fogParams.x) / max(fogParams.y - fogParams.x, 0.001), 0.0, 1.0) * fogParams.z;
            col = mix(col, fogColor, f * f * (3.0 - 2.0 * f));
            finalColor = vec4(col, base.a);
        }
        """;

    /// <summary>
    /// Texture coordinates pass through untouched because the paired fragments read them
    /// differently. Blit and motion blur take them as 0..1 image positions, while the sky shaders
    /// need −1..1, so the quad's corners must be given in the range its fragment expects. At (1, 1)
    /// SkyFragment looks along camForward + camRight + camUp, and SkyBakeFragment gets longitude pi
    /// and latitude pi/2; with 0..1 coordinates both would cover only a quarter of their range.
    /// Only BlitFragment uses fragColor; the sky and blur fragments leave it unread, so a tint on
    /// their quads changes nothing.
    /// </summary>
    public const string ScreenVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec4 vertexColor;
        uniform mat4 mvp;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        void main() {
            fragTexCoord = vertexTexCoord;
            fragColor = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    // The sky's colour for a direction: gradient, sun glow, and with the procedural flag the sun disc and clouds.
    const string SkyCommon = """
        in vec2 fragTexCoord;
        uniform vec3 camRight;
        uniform vec3 camUp;
        uniform vec3 camForward;
        uniform vec3 skyTop;
        uniform vec3 skyHorizon;
        uniform vec3 skyBottom;
        uniform vec3 sunDir;
        uniform vec3 sunColor;
        uniform vec4 skyParams;
        out vec4 finalColor;
        float hash(vec2 p) { return fract(sin(dot(p, vec2(127.1, 311.7))) * 43758.5453); }
        float noise(vec2 p) {
            vec2 i = floor(p); vec2 f = fract(p); f = f * f * (3.0 - 2.0 * f);
            return mix(mix(hash(i), hash(i + vec2(1, 0)), f.x), mix(hash(i + vec2(0, 1)), hash(i + vec2(1, 1)), f.x), f.y);
        }
        // Stops once the octaves left cannot move the sum across [lo, hi], where the cloud mask is flat (0 or 1):
        // the picture is the same, most clear-sky pixels pay for one octave instead of four.
        float fbm(vec2 p, float lo, float hi) {
            float v = 0.0, a = 0.5, rest = 0.9375;
            for (int i = 0; i < 4; i++) {
                rest -= a; v += a * noise(p);
                if (v + rest < lo || v >= hi) break;
                p *= 2.03; a *= 0.5;
            }
            return v;
        }
        vec3 skyColour(vec3 dir) {
            float y = dir.y;
            vec3 col = y > 0.0 ? mix(skyHorizon, skyTop, pow(clamp(y, 0.0, 1.0), 0.55)) : mix(skyHorizon, skyBottom, clamp(-y * 4.0, 0.0, 1.0));
            vec3 toSun = -sunDir;
            float s = max(dot(dir, toSun), 0.0);
            float procedural = skyParams.x;
            col += sunColor * pow(s, 24.0) * 0.35;
            if (procedural > 0.5) {
                float size = skyParams.y;
                col = mix(col, vec3(1.0, 0.98, 0.9), smoothstep(1.0 - size * 0.02, 1.0 - size * 0.015, s));
                if (y > 0.0) {
                    vec2 uv = dir.xz / (y + 0.12) * 1.6 + vec2(skyParams.w, 0.0);
                    float cover = skyParams.z;
                    float lo = 1.0 - cover, hi = 1.15 - cover * 0.8;
                    float c = fbm(uv, lo, hi);
                    float m = smoothstep(lo, hi, c) * smoothstep(0.0, 0.25, y);
                    vec3 cloud = mix(vec3(1.0), skyHorizon, 0.15);
                    col = mix(col, cloud, m * 0.9);
                }
            }
            return col;
        }

        """;

    // Drawn as a full-screen quad; texcoords carry the clip-space xy of the corner.
    public const string SkyFragment = "#version 330\n" + SkyCommon + """
        void main() {
            vec3 dir = normalize(camForward + fragTexCoord.x * camRight + fragTexCoord.y * camUp);
            finalColor = vec4(skyColour(dir), 1.0);
        }
        """;

    // The sky baked once into a longitude/latitude image: the quad's clip xy is the direction's longitude
    // (-pi..pi) and latitude (-pi/2..pi/2).
    public const string SkyBakeFragment = "#version 330\n" + SkyCommon + """
        void main() {
            float lon = fragTexCoord.x * 3.14159265, lat = fragTexCoord.y * 1.57079633;
            vec3 dir = vec3(cos(lat) * sin(lon), sin(lat), cos(lat) * cos(lon));
            finalColor = vec4(skyColour(dir), 1.0);
        }
        """;

    // The baked sky looked up by view direction.
    public const string SkySampleFragment = """
        #version 330
        in vec2 fragTexCoord;
        uniform sampler2D texture0;
        uniform vec3 camRight;
        uniform vec3 camUp;
        uniform vec3 camForward;
        out vec4 finalColor;
        void main() {
            vec3 dir = normalize(camForward + fragTexCoord.x * camRight + fragTexCoord.y * camUp);
            vec2 uv = vec2(atan(dir.x, dir.z) * 0.15915494 + 0.5, asin(clamp(dir.y, -1.0, 1.0)) * 0.31830989 + 0.5);
            finalColor = vec4(texture(texture0, uv).rgb, 1.0);
        }
        """;

    /// <summary>
    /// Copies a texture and multiplies all four channels by the quad's vertex colour, so white
    /// leaves the image as it is and a lower alpha fades it, provided blending is on. A texel (0.8,
    /// 0.4, 0.2, 1) under the tint (0.5, 1, 1, 0.5) gives (0.4, 0.4, 0.2, 0.5). The texture's alpha
    /// survives here, unlike in MotionBlurPass1, which writes 1. Sampling goes through texture(),
    /// so the filter and wrap mode set on the source decide how a resized copy looks and what
    /// coordinates outside 0..1 return.
    /// </summary>
    public const string BlitFragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        out vec4 finalColor;
        void main() { finalColor = texture(texture0, fragTexCoord) * fragColor; }
        """;

    // Velocity blur: each pixel's previous screen position comes from its depth and the
    // current-to-previous view-projection matrix; samples are taken along the difference.
    public const string MotionBlurPass0 = """
        #version 330
        in vec2 fragTexCoord;
        uniform sampler2D texture0;
        uniform sampler2D _CameraDepthTexture;
        uniform sampler2D _MaskTex;
        uniform mat4 _CurrentToPreviousViewProjectionMatrix;
        uniform float _Distance;
        uniform float _HasMask;
        out vec4 finalColor;
        void main() {
            vec2 uv = fragTexCoord;
            float depth = texture(_CameraDepthTexture, uv).r;
            vec4 ndc = vec4(uv * 2.0 - 1.0, depth * 2.0 - 1.0, 1.0);
            vec4 prev = _CurrentToPreviousViewProjectionMatrix * ndc;
            vec2 prevUv = prev.xy / max(prev.w, 1e-5) * 0.5 + 0.5;
            float strength = (1.0 - clamp(_Distance, 0.0, 1.0)) / 0.065;
            vec2 v = (uv - prevUv) * strength * 0.5;
            float len = length(v);
            if (len > 0.08) v *= 0.08 / len;
            float mask = _HasMask > 0.5 ? texture(_MaskTex, uv).r : 1.0;
            v *= mask;
            vec4 sum = vec4(0.0);
            for (int i = 0; i < 8; i++) sum += texture(texture0, uv - v * (float(i) / 7.0));
            // Alpha carries how far this pixel is smeared, in source pixels: the reduced texture is itself
            // a few pixels soft, so it only replaces the sharp image where the smear is longer than that.
            // The mask is taken into the alpha here, on the small texture, so the full-size pass reads one map less.
            float smear = length(v * vec2(textureSize(texture0, 0)));
            finalColor = vec4((sum / 8.0).rgb, smoothstep(3.0, 14.0, smear) * mask);
        }
        """;

    /// <summary>
    /// Lays the blurred image over the sharp one, weighted by _Fade times the alpha from
    /// MotionBlurPass0. A smear of 8.5 source pixels lies halfway between 3 and 14, so with a mask
    /// of 1 that alpha is 0.5; a _Fade of 0.8 then mixes in 40% blur. The clamp to size - 1 is
    /// needed because a coordinate of 1.0 on a 1920 wide texture gives texel 1920, and texelFetch
    /// past the edge is undefined. With _HasBlur below 0.5 the source colour is returned before
    /// _BlurTex is read. Output alpha is 1 on both paths, since blur.a is a weight and not opacity.
    /// </summary>
    public const string MotionBlurPass1 = """
        #version 330
        in vec2 fragTexCoord;
        uniform sampler2D texture0;
        uniform sampler2D _BlurTex;
        uniform float _Fade;
        uniform float _HasBlur;
        out vec4 finalColor;
        void main() {
            // One texel a pixel at full size, read unfiltered (software GL filters at a cost, even in a branch not
            // taken); a scene drawn smaller is stretched nearest.
            ivec2 size = textureSize(texture0, 0);
            vec4 src = texelFetch(texture0, clamp(ivec2(fragTexCoord * vec2(size)), ivec2(0), size - 1), 0);
            if (_HasBlur < 0.5) { finalColor = vec4(src.rgb, 1.0); return; }
            vec4 blur = texture(_BlurTex, fragTexCoord);
            finalColor = vec4(mix(src.rgb, blur.rgb, clamp(_Fade, 0.0, 1.0) * blur.a), 1.0);
        }
        """;
}
