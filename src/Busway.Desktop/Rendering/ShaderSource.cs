/*
 * Holds shader text that is compiled at run time, as two vertex and fragment pairs that must be
 * linked together. Within a pair, the out names of the vertex stage must match the in names of the
 * fragment stage. raylib binds names such as vertexPosition, mvp, matModel and texture0 by itself,
 * so renaming one cuts off its data without a C# error. The sky pair shares resolution, which has
 * to match the drawn rectangle and the framebuffer for rays and pixels to line up.
 */
namespace Busway.Desktop.Rendering;

/// <summary>The GLSL 330 programs of the world renderer: lit meshes and the sky.</summary>
internal static class ShaderSource
{
    /// <summary>
    /// Lambert light from the sun and a fill light, a sky/ground ambient, a sun highlight on glossy surfaces and
    /// distance fog, per pixel. (Per-vertex light was tried: it moves work onto the thread that feeds a software
    /// rasteriser and came out slower.)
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
        out vec3 fragPosition;
        out vec2 fragTexCoord;
        out vec3 fragNormal;
        out vec4 fragColor;
        void main()
        {
            fragPosition = vec3(matModel * vec4(vertexPosition, 1.0));
            fragTexCoord = vertexTexCoord;
            fragNormal = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            fragColor = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>
    /// Both light directions point away from their light, hence the minus signs. material.x blends
    /// towards the unlit texture colour, and material.y sets the highlight's strength and
    /// sharpness: 0.5 gives exponent 52. Faces turned from the sun get no highlight. fogParams.x
    /// picks the fog: above 1.5 squared exponential with density y, above 0.5 linear from z to w,
    /// otherwise none. Linear fog from 50 to 250 leaves 0.75 of the colour at distance 100, and the
    /// 0.001 floor avoids dividing by zero when both ends meet. Fog comes last, so glowing surfaces
    /// fade too.
    /// </summary>
    public const string LitFragment = """
        #version 330
        in vec3 fragPosition;
        in vec2 fragTexCoord;
        in vec3 fragNormal;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec3 sunDirection;
        uniform vec3 sunColor;
        uniform vec3 fillDirection;
        uniform vec3 fillColor;
        uniform vec3 skyAmbient;
        uniform vec3 groundAmbient;
        uniform vec3 cameraPosition;
        uniform vec3 fogColor;
        uniform vec4 fogParams;
        uniform vec2 material;
        uniform float flash;
        out vec4 finalColor;
        void main()
        {
            vec4 albedo = texture(texture0, fragTexCoord) * colDiffuse * fragColor;
            vec3 n = normalize(fragNormal);
            float sun = max(dot(n, -sunDirection), 0.0);
            float fill = max(dot(n, -fillDirection), 0.0);
            vec3 ambient = mix(groundAmbient, skyAmbient, n.y * 0.5 + 0.5);
            vec3 light = ambient + sunColor * sun + fillColor * fill + vec3(flash);
            vec3 color = albedo.rgb * light;
            vec3 toEye = cameraPosition - fragPosition;
            float dist = length(toEye);
            if (material.y > 0.0 && sun > 0.0)
            {
                vec3 h = normalize(-sunDirection + toEye / dist);
                float spec = pow(max(dot(n, h), 0.0), mix(8.0, 96.0, material.y));
                color += sunColor * spec * material.y * 0.6;
            }
            color = mix(color, albedo.rgb, material.x);
            float fog = 1.0;
            if (fogParams.x > 1.5) { float d = fogParams.y * dist; fog = exp(-d * d); }
            else if (fogParams.x > 0.5) { fog = clamp((fogParams.w - dist) / max(fogParams.w - fogParams.z, 0.001), 0.0, 1.0); }
            finalColor = vec4(mix(fogColor, color, fog), albedo.a);
        }
        """;

    /// <summary>
    /// The sky is a window-sized rectangle given in pixels, placed just in front of the far plane so it is drawn
    /// after the scenery and only where nothing else is: on a software rasteriser that saves most of its cost.
    /// </summary>
    public const string SkyVertex = """
        #version 330
        in vec3 vertexPosition;
        uniform vec2 resolution;
        void main()
        {
            vec2 ndc = vertexPosition.xy / resolution * 2.0 - 1.0;
            gl_Position = vec4(ndc.x, -ndc.y, 0.999999, 1.0);
        }
        """;

    /// <summary>
    /// Builds a view ray per pixel; lens is how far the ray leans sideways and upwards at the
    /// screen edge. clouds holds cover in x, drift in y, the grey of a full overcast in z and added
    /// brightness in w. More cover lowers the noise threshold, from 0.52 at cover 0.2 to 0.12 at 1,
    /// and dims the sun's disc and halo. The 0.08 keeps the cloud projection finite near the
    /// horizon, where clouds also fade out. The fog blend must stay last: below -0.02 the result is
    /// exactly fogColor, whatever was added before.
    /// </summary>
    public const string SkyFragment = """
        #version 330
        uniform vec2 resolution;
        uniform vec3 cameraRight;
        uniform vec3 cameraUp;
        uniform vec3 cameraForward;
        uniform vec2 lens;
        uniform vec3 skyTop;
        uniform vec3 skyHorizon;
        uniform vec3 fogColor;
        uniform vec3 sunDirection;
        uniform vec3 sunColor;
        uniform vec4 clouds;
        uniform sampler2D texture0;
        out vec4 finalColor;
        void main()
        {
            vec2 ndc = gl_FragCoord.xy / resolution * 2.0 - 1.0;
            vec3 dir = normalize(cameraForward + cameraRight * ndc.x * lens.x + cameraUp * ndc.y * lens.y);
            float up = dir.y;
            vec3 color = mix(skyHorizon, skyTop, pow(clamp(up, 0.0, 1.0), 0.55));
            float cover = clouds.x;
            float sunAmount = max(dot(dir, -sunDirection), 0.0);
            color += sunColor * (pow(sunAmount, 900.0) * 3.0 + pow(sunAmount, 12.0) * 0.18) * (1.0 - cover);
            if (up > 0.0 && cover > 0.0)
            {
                vec2 p = dir.xz / (up + 0.08) * 0.22 + vec2(clouds.y, clouds.y * 0.4);
                float n = texture(texture0, p).r * 0.65 + texture(texture0, p * 2.7).r * 0.35;
                float edge = 0.62 - 0.5 * cover;
                float c = smoothstep(edge, edge + 0.22, n);
                vec3 cloudColor = mix(vec3(0.97), clouds.zzz, cover) * (0.85 + 0.15 * n);
                color = mix(color, cloudColor, c * smoothstep(0.0, 0.15, up));
            }
            color += vec3(clouds.w);
            // Towards the horizon the sky meets the fog so distant scenery fades into it.
            color = mix(fogColor, color, smoothstep(-0.02, 0.22, up));
            finalColor = vec4(color, 1.0);
        }
        """;
}
