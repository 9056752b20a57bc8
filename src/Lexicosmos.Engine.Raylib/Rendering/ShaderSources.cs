using Lexicosmos.Engine.Raylib.Text;

namespace Lexicosmos.Engine.Raylib.Rendering;

/// <summary>GLSL 330 programs of the renderer (raylib runs its GL 3.3 path, also under Mesa's llvmpipe).</summary>
static class ShaderSources
{
    /// <summary>Rotates a vector by a unit quaternion (x, y, z, w).</summary>
    const string QuaternionRotate = """
        vec3 qrot(vec4 q, vec3 v) { return v + 2.0 * cross(q.xyz, cross(q.xyz, v) + q.w * v); }
        """;

    /// <summary>
    /// Equirectangular lookup without the seam line that mipmapping draws where u wraps: of two copies of
    /// u that wrap at opposite sides, the one whose screen derivative is small is used for the gradients.
    /// The angles come from short polynomials (atan within 1e-5 radians, acos within 7e-5: under a
    /// hundredth of a texel of a 2,048-texel panorama) rather than the GL's own atan and acos, which
    /// software GL spends much of a small body's pixel on.
    /// </summary>
    const string Equirect = """
        const float PI = 3.14159265;
        float atanUnit(float t) { float t2 = t * t; return t * (0.99997726 + t2 * (-0.33262347 + t2 * (0.19354346 + t2 * (-0.11643287 + t2 * (0.05265332 - 0.01172120 * t2))))); }
        float atan2Fast(float y, float x) {
            float ax = abs(x), ay = abs(y);
            float a = atanUnit(min(ax, ay) / max(max(ax, ay), 1e-20));
            a = ay > ax ? 0.5 * PI - a : a;
            a = x < 0.0 ? PI - a : a;
            return y < 0.0 ? -a : a;
        }
        float acosFast(float x) {
            float ax = abs(x);
            float r = sqrt(1.0 - ax) * (1.5707288 + ax * (-0.2121144 + ax * (0.0742610 - 0.0187293 * ax)));
            return x < 0.0 ? PI - r : r;
        }
        vec2 equirectUv(vec3 d) { return vec2(0.5 + atan2Fast(d.x, d.z) / (2.0 * PI), acosFast(clamp(d.y, -1.0, 1.0)) / PI); }
        vec4 equirect(sampler2D tex, vec3 d, float lodBias) {
            vec2 uv = equirectUv(d);
            float u = uv.x, v = uv.y;
            float u2 = fract(u + 0.5) - 0.5;
            vec2 dx = vec2(dFdx(u), dFdx(v)), dy = vec2(dFdy(u), dFdy(v));
            vec2 dx2 = vec2(dFdx(u2), dx.y), dy2 = vec2(dFdy(u2), dy.y);
            if (abs(dx2.x) + abs(dy2.x) < abs(dx.x) + abs(dy.x)) { dx = dx2; dy = dy2; }
            return textureGrad(tex, vec2(u, v), dx * lodBias, dy * lodBias);
        }
        """;

    /// <summary>
    /// What the renderer sets for every lit program (light, ambient, camera, opacity) and the diffuse
    /// term: ambient plus the light falling on a surface with normal n.
    /// </summary>
    const string LitSurface = """
        uniform vec3 uLightDir; uniform vec3 uAmbient;
        uniform vec3 uCamPos; uniform vec3 uCamFwd; uniform float uOrtho; uniform float uOpaque;
        vec3 lambert(vec3 n) { return uAmbient + vec3(max(dot(n, -uLightDir), 0.0)); }
        """;

    public const string MeshVertex = """
        #version 330
        layout(location = 0) in vec3 aPosition;
        layout(location = 1) in vec2 aUv;
        layout(location = 2) in vec3 aNormal;
        layout(location = 3) in vec4 aTint;
        layout(location = 4) in vec4 aEmission;
        uniform mat4 uViewProj;
        out vec3 vWorld; out vec2 vUv; out vec3 vNormal; out vec4 vTint; out vec4 vEmission;
        void main() {
            vWorld = aPosition; vUv = aUv; vNormal = aNormal; vTint = aTint; vEmission = aEmission;
            gl_Position = uViewProj * vec4(aPosition, 1.0);
        }
        """;

    /// <summary>Meshes: texture × tint, Lambert light when aEmission.w is 1, plus emission; both sides lit.</summary>
    public const string MeshFragment = $$"""
        #version 330
        in vec3 vWorld; in vec2 vUv; in vec3 vNormal; in vec4 vTint; in vec4 vEmission;
        uniform sampler2D uTex;
        {{LitSurface}}
        out vec4 fragColor;
        void main() {
            vec4 c = texture(uTex, vUv) * vTint;
            vec3 rgb = c.rgb;
            if (vEmission.w > 0.5) {
                vec3 n = normalize(vNormal);
                vec3 toEye = uOrtho > 0.5 ? -uCamFwd : uCamPos - vWorld;
                if (dot(n, toEye) < 0.0) n = -n;
                rgb *= lambert(n);
            }
            rgb += vEmission.rgb;
            float a = uOpaque > 0.5 ? 1.0 : c.a;
            if (a <= 0.003) discard;
            fragColor = vec4(rgb, a);
        }
        """;

    public const string SphereVertex = """
        #version 330
        layout(location = 0) in vec3 aCorner;
        layout(location = 1) in vec4 aSphere;
        layout(location = 2) in vec4 aRotation;
        layout(location = 3) in vec4 aTint;
        layout(location = 4) in vec4 aEmission;
        layout(location = 5) in float aTextureLod;
        uniform mat4 uViewProj;
        // What is the same at every corner of a body's square is not interpolated across it.
        out vec3 vWorld; flat out vec4 vSphere; flat out vec4 vRotation; flat out vec4 vTint; flat out vec4 vEmission;
        flat out float vTextureLod;
        void main() {
            vWorld = aCorner; vSphere = aSphere; vRotation = aRotation; vTint = aTint; vEmission = aEmission;
            vTextureLod = aTextureLod;
            gl_Position = uViewProj * vec4(aCorner, 1.0);
        }
        """;

    /// <summary>
    /// Sphere impostors: a ray per pixel meets the sphere; the hit gives the depth, the lit normal and,
    /// turned back into the body's own frame, the texture coordinates, so the body's rotation turns its
    /// texture. The outline is softened over one pixel. The hit is never nearer than the square it is
    /// drawn on (<see cref="ImpostorQuad"/>), which the depth layout tells the GL where it can use it.
    /// </summary>
    public static readonly string SphereFragment = Sphere(writesDepth: true, SampleByDerivatives);

    /// <summary>
    /// The same for spheres drawn small: the texture is read at the level the renderer chose for the
    /// whole body from its size on screen (vTextureLod), with no derivatives per pixel.
    /// </summary>
    public static readonly string SmallSphereFragment = Sphere(writesDepth: true, SampleAtBodyLevel);

    const string SampleByDerivatives = "equirect(uTex, vec3(local.x, local.y, -local.z), 1.0)";
    const string SampleAtBodyLevel = "textureLod(uTex, equirectUv(vec3(local.x, local.y, -local.z)), vTextureLod)";

    static string Sphere(bool writesDepth, string sample) => $$"""
        #version 330
        {{(writesDepth ? ConservativeDepth : "")}}
        in vec3 vWorld; flat in vec4 vSphere; flat in vec4 vRotation; flat in vec4 vTint; flat in vec4 vEmission;
        flat in float vTextureLod;
        uniform sampler2D uTex;
        uniform mat4 uViewProj;
        {{LitSurface}}
        out vec4 fragColor;
        {{QuaternionRotate}}
        {{Equirect}}
        void main() {
            vec3 ro = uOrtho > 0.5 ? vWorld : uCamPos;
            vec3 rd = uOrtho > 0.5 ? uCamFwd : normalize(vWorld - uCamPos);
            vec3 c = vSphere.xyz; float r = vSphere.w;
            float tc = dot(c - ro, rd);
            float d = length(ro + rd * tc - c);
            float cover = clamp((r - d) / max(fwidth(d), 1e-6) + 0.5, 0.0, 1.0);
            if (cover <= 0.0) discard;
            float dd = min(d, r);
            vec3 hit = ro + rd * (tc - sqrt(max(r * r - dd * dd, 0.0)));
            vec3 n = normalize(hit - c);
            vec3 local = qrot(vec4(-vRotation.xyz, vRotation.w), n);
            // Seen from outside, the texture reads left to right across the side facing −z.
            vec4 tex = {{sample}} * vTint;
            vec3 rgb = tex.rgb;
            if (vEmission.w > 0.5) rgb *= lambert(n);
            rgb += vEmission.rgb;
            {{(writesDepth ? WriteHitDepth : "")}}
            float a = (uOpaque > 0.5 ? 1.0 : tex.a) * cover;
            fragColor = vec4(rgb, a);
        }
        """;

    /// <summary>Depth only ever pushed back from the rasterized one, where the GL can be told so.</summary>
    const string ConservativeDepth = """
        #ifdef GL_ARB_conservative_depth
        #extension GL_ARB_conservative_depth : enable
        layout(depth_greater) out float gl_FragDepth;
        #endif
        """;

    const string WriteHitDepth = """
        vec4 clip = uViewProj * vec4(hit, 1.0);
                gl_FragDepth = clamp(clip.z / clip.w * 0.5 + 0.5, 0.0, 1.0);
        """;

    /// <summary>
    /// The sky sphere at infinity: directions only (w = 0 drops the camera's position), pushed to the far
    /// depth. Each vertex carries its place in the panorama and is turned about +y by uRotation degrees.
    /// </summary>
    public const string SkyVertex = """
        #version 330
        layout(location = 0) in vec3 aDirection;
        layout(location = 1) in vec2 aUv;
        uniform mat4 uViewProj;
        uniform float uRotation;
        out vec2 vUv;
        void main() {
            float a = radians(uRotation);
            vec3 d = vec3(cos(a) * aDirection.x + sin(a) * aDirection.z, aDirection.y, -sin(a) * aDirection.x + cos(a) * aDirection.z);
            vUv = aUv;
            vec4 clip = uViewProj * vec4(d, 0.0);
            gl_Position = clip.xyww;
        }
        """;

    public const string SkyFragment = """
        #version 330
        in vec2 vUv;
        uniform sampler2D uTex;
        uniform vec4 uTint;
        out vec4 fragColor;
        // The panorama is larger on screen than in the picture, so the full-size level alone is right, and cheaper.
        void main() { fragColor = vec4((textureLod(uTex, vUv, 0.0) * uTint).rgb, 1.0); }
        """;

    public const string LabelVertex = """
        #version 330
        layout(location = 0) in vec3 aPosition;
        layout(location = 1) in vec2 aUv;
        layout(location = 2) in vec4 aColor;
        layout(location = 3) in vec4 aOutline;
        uniform mat4 uViewProj;
        out vec2 vUv; flat out vec4 vColor; flat out vec4 vOutline;
        void main() {
            vUv = aUv; vColor = aColor; vOutline = aOutline;
            gl_Position = uViewProj * vec4(aPosition, 1.0);
        }
        """;

    /// <summary>
    /// Signed-distance glyphs: 0.5 is the outline of the glyph. The edge is smoothed over one screen
    /// pixel at any size. Behind the glyph lies a soft dark halo for legibility over bright bodies; the
    /// field itself reaches only two atlas pixels beyond the ink, so the halo widens it by taking the
    /// largest value of eight neighbours a little further out.
    /// </summary>
    public const string LabelFragment = """
        #version 330
        in vec2 vUv; flat in vec4 vColor; flat in vec4 vOutline;
        uniform sampler2D uTex;
        out vec4 fragColor;
        void main() {
            float dist = texture(uTex, vUv).a;
            float w = max(fwidth(dist), 1e-4) * 0.75;
            float fill = smoothstep(0.5 - w, 0.5 + w, dist) * vColor.a;
            vec2 t = 2.5 / vec2(textureSize(uTex, 0));
            vec2 u = t * 0.7071;
            float near = dist;
            near = max(near, texture(uTex, vUv + vec2(t.x, 0.0)).a);
            near = max(near, texture(uTex, vUv - vec2(t.x, 0.0)).a);
            near = max(near, texture(uTex, vUv + vec2(0.0, t.y)).a);
            near = max(near, texture(uTex, vUv - vec2(0.0, t.y)).a);
            near = max(near, texture(uTex, vUv + u).a);
            near = max(near, texture(uTex, vUv - u).a);
            near = max(near, texture(uTex, vUv + vec2(u.x, -u.y)).a);
            near = max(near, texture(uTex, vUv + vec2(-u.x, u.y)).a);
            float halo = smoothstep(0.0, 0.55, near) * vOutline.a;
            float a = fill + halo * (1.0 - fill);
            if (a <= 0.003) discard;
            vec3 rgb = (vColor.rgb * fill + vOutline.rgb * halo * (1.0 - fill)) / a;
            fragColor = vec4(rgb, a);
        }
        """;

    /// <summary>Flat text on the UI with raylib's own batch attributes, from the same distance-field atlas.</summary>
    public const string UiTextVertex = """
        #version 330
        in vec3 vertexPosition; in vec2 vertexTexCoord; in vec4 vertexColor;
        uniform mat4 mvp;
        out vec2 fragTexCoord; out vec4 fragColor;
        void main() { fragTexCoord = vertexTexCoord; fragColor = vertexColor; gl_Position = mvp * vec4(vertexPosition, 1.0); }
        """;

    /// <summary>
    /// Flat UI text. Small text takes the atlas three times smaller than it was made, where one sample a
    /// pixel can fall beside a stem a pixel wide and lose it (a "k" reads as "<"): each pixel averages four
    /// samples spread over its own footprint, each smoothed over half a pixel, so thin stems keep their ink.
    /// </summary>
    public const string UiTextFragment = """
        #version 330
        in vec2 fragTexCoord; in vec4 fragColor;
        uniform sampler2D texture0; uniform vec4 colDiffuse;
        out vec4 finalColor;
        float cover(vec2 uv, float w) { return smoothstep(0.5 - w, 0.5 + w, texture(texture0, uv).a); }
        void main() {
            float dist = texture(texture0, fragTexCoord).a;
            float w = max(fwidth(dist), 1e-4) * 0.5;
            vec2 du = dFdx(fragTexCoord) * 0.25, dv = dFdy(fragTexCoord) * 0.25;
            float a = 0.25 * (cover(fragTexCoord + du + 2.0 * dv, w) + cover(fragTexCoord - du - 2.0 * dv, w)
                            + cover(fragTexCoord + 2.0 * du - dv, w) + cover(fragTexCoord - 2.0 * du + dv, w));
            finalColor = vec4(fragColor.rgb, fragColor.a * a) * colDiffuse;
        }
        """;

    /// <summary>
    /// UI text with its dark outline in one pass: the outline is the glyph shifted by the same amounts
    /// as four shifted copies of the text would be (a pixel, or 1/22 of the size when that is more, left,
    /// right, up and down: at the atlas's size, BaseSize/22 of its pixels), laid over each other and then under the text, so it looks
    /// as those copies did while each pixel is shaded and blended once instead of five times.
    /// uOutline: the outline's colour, and its opacity as a share of the text's (the vertex alpha).
    /// </summary>
    public static readonly string UiOutlinedTextFragment = $$"""
        #version 330
        in vec2 fragTexCoord; in vec4 fragColor;
        uniform sampler2D texture0; uniform vec4 colDiffuse;
        uniform vec4 uOutline;
        out vec4 finalColor;
        float cover(float dist, float w) { return smoothstep(0.5 - w, 0.5 + w, dist); }
        void main() {
            float dist = texture(texture0, fragTexCoord).a;
            float w = max(fwidth(dist), 1e-4) * 0.7;
            vec2 texel = 1.0 / vec2(textureSize(texture0, 0));
            vec2 shift = max(vec2(abs(dFdx(fragTexCoord.x)), abs(dFdy(fragTexCoord.y))), texel * ({{SdfFont.BaseSize}}.0 / 22.0));
            // What shows through four copies, each blended at the outline's opacity over the others.
            float ao = uOutline.a * fragColor.a;
            float through = (1.0 - ao * cover(texture(texture0, fragTexCoord + vec2(shift.x, 0.0)).a, w))
                          * (1.0 - ao * cover(texture(texture0, fragTexCoord - vec2(shift.x, 0.0)).a, w))
                          * (1.0 - ao * cover(texture(texture0, fragTexCoord + vec2(0.0, shift.y)).a, w))
                          * (1.0 - ao * cover(texture(texture0, fragTexCoord - vec2(0.0, shift.y)).a, w));
            float under = 1.0 - through;
            float text = cover(dist, w) * fragColor.a;
            float a = text + under * (1.0 - text);
            if (a <= 0.003) discard;
            vec3 rgb = (fragColor.rgb * text + uOutline.rgb * under * (1.0 - text)) / a;
            finalColor = vec4(rgb, a) * colDiffuse;
        }
        """;

    /// <summary>
    /// What every point program starts with: the point's attributes (centre, colour, size; the square's
    /// corner, where there is one, comes at location 0), the cloud's uniforms, and the two rules they share:
    /// a point's diameter is its world size at its depth, and a point smaller than the cloud's pixel range's
    /// floor is drawn at the floor but dimmer, so far points fade instead of flickering.
    /// </summary>
    const string PointHeader = """
        #version 330
        layout(location = 1) in vec3 aCenter;
        layout(location = 2) in vec4 aColor;
        layout(location = 3) in float aSize;
        uniform mat4 uViewProj; uniform mat4 uModel;
        uniform float uPixelsPerUnit; uniform float uSizeScale; uniform vec2 uPixelRange;
        uniform float uBrightness;
        flat out vec4 vColor;
        float pixelsAcross(vec4 clip) { return aSize * uSizeScale * uPixelsPerUnit / clip.w; }
        float dimBelowRange(float px) { return px < uPixelRange.x ? max(px / uPixelRange.x, 0.3) : 1.0; }

        """;

    /// <summary>
    /// A point of a cloud: a screen-facing square around its projected centre, its diameter clamped to the
    /// cloud's pixel range. Points behind the camera are moved outside the clip volume.
    /// </summary>
    public const string PointCloudVertex = PointHeader + """
        layout(location = 0) in vec2 aCorner;
        uniform vec2 uViewport;
        out vec2 vCorner;
        void main() {
            vec4 clip = uViewProj * (uModel * vec4(aCenter, 1.0));
            vCorner = aCorner;
            if (clip.w <= 1e-3) { gl_Position = vec4(0.0, 0.0, 2.0, 1.0); vColor = vec4(0.0); return; }
            float px = pixelsAcross(clip);
            float drawn = clamp(px, uPixelRange.x, uPixelRange.y);
            vec2 offset = aCorner * drawn / uViewport * clip.w;
            gl_Position = vec4(clip.xy + offset, clip.z, clip.w);
            vColor = vec4(aColor.rgb * uBrightness, aColor.a * dimBelowRange(px));
        }
        """;

    /// <summary>A point's glow: a bright core and a soft halo, nothing outside the circle.</summary>
    public const string PointCloudFragment = """
        #version 330
        in vec2 vCorner; flat in vec4 vColor;
        out vec4 fragColor;
        void main() {
            float d2 = dot(vCorner, vCorner);
            if (d2 >= 1.0) discard;
            float glow = exp(-d2 * 9.0) + 0.35 * (1.0 - d2);
            fragColor = vec4(vColor.rgb, min(1.0, glow) * vColor.a);
        }
        """;

    /// <summary>The same point as a GL point: one vertex, its size in pixels set by the program.</summary>
    public const string PointSpriteVertex = PointHeader + """
        void main() {
            vec4 clip = uViewProj * (uModel * vec4(aCenter, 1.0));
            if (clip.w <= 1e-3) { gl_Position = vec4(0.0, 0.0, 2.0, 1.0); gl_PointSize = 1.0; vColor = vec4(0.0); return; }
            float px = pixelsAcross(clip);
            gl_Position = clip;
            gl_PointSize = clamp(px, uPixelRange.x, uPixelRange.y);
            vColor = vec4(aColor.rgb * uBrightness, aColor.a * dimBelowRange(px));
        }
        """;

    /// <summary>A GL point's glow, as <see cref="PointCloudFragment"/> draws a square's.</summary>
    public const string PointSpriteFragment = """
        #version 330
        flat in vec4 vColor;
        out vec4 fragColor;
        void main() {
            vec2 c = gl_PointCoord * 2.0 - 1.0;
            float d2 = dot(c, c);
            if (d2 >= 1.0) discard;
            float glow = exp(-d2 * 9.0) + 0.35 * (1.0 - d2);
            fragColor = vec4(vColor.rgb, min(1.0, glow) * vColor.a);
        }
        """;

    /// <summary>
    /// A point too small for its glow's shape to show, as a one-pixel dot of its glow's light (dimmed as
    /// a glow below the smallest size is): a glow of a pixel or two puts most of its light on the pixel
    /// under its middle, and a software rasterizer fills a plain dot for much less than a glow.
    /// </summary>
    public const string PointDotVertex = PointHeader + """
        uniform float uDotLight;
        void main() {
            vec4 clip = uViewProj * (uModel * vec4(aCenter, 1.0));
            gl_Position = clip;
            gl_PointSize = 1.0;
            vColor = vec4(aColor.rgb * uBrightness, aColor.a * dimBelowRange(pixelsAcross(clip)) * uDotLight);
        }
        """;

    /// <summary>A dot's colour, as its vertex program worked it out.</summary>
    public const string PointDotFragment = """
        #version 330
        flat in vec4 vColor;
        out vec4 fragColor;
        void main() { fragColor = vColor; }
        """;
}
