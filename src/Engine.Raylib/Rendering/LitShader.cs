/*
 * Holds the GLSL program for lit meshes together with the raylib material that carries it into
 * each mesh draw. The constructor loads the program, looks up its uniform locations and puts the
 * shader into a default material. After that RaylibDrawPass sets the camera, shadow, spot and
 * night values, then for each mesh sets the colour and passes Material to Raylib.DrawMesh. Uniform
 * values stay in the program until they are set again, so a pass that needs a light or shadow off
 * has to say so before it draws. The shadow texture and the mesh colour travel in the material's
 * maps, the rest as uniforms.
 */
using System.Numerics;
using CargoTown.Engine.Core;
using Raylib_cs;
using Color = CargoTown.Engine.Core.Color;

namespace CargoTown.Engine.Rendering;

/// <summary>
/// The one shader the world is drawn with: vertex colour × material colour, lit by a directional
/// sun and a soft sky/ground ambient (except for the emission the mesh carries in its second
/// texture coordinate) and the night's lights, shaded by the sun's shadow map and lit by one spot
/// (the headlights), fading into the haze with distance. It writes
/// premultiplied colour, like everything else we draw, so translucent meshes blend the same way
/// sprites do. Attribute and uniform names are raylib's defaults, which raylib binds by itself.
/// </summary>
internal sealed unsafe class LitShader : IDisposable
{
    /// <summary>
    /// Positions and normals leave here in world space, because the sun, spot, shadow and haze are
    /// worked out there. The normal is transformed with w = 0, so moving a mesh does not bend its
    /// lighting. Emission is passed on as a plain number, so the three vertices of a triangle
    /// should agree on it, or the blend between them crosses the fragment shader's thresholds.
    /// </summary>
    private const string VertexSource = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        in vec2 vertexTexCoord2;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        out vec3 fragWorld;
        out vec3 fragNormal;
        out vec4 fragColor;
        out float fragEmission;
        void main()
        {
            fragEmission = vertexTexCoord2.x;
            fragWorld = (matModel * vec4(vertexPosition, 1.0)).xyz;
            fragNormal = (matNormal * vec4(vertexNormal, 0.0)).xyz;
            fragColor = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>
    /// The order of the steps in main matters. Light is summed and bright results are held down
    /// first; emission is mixed in after that, so a glowing colour escapes both shade and the
    /// limit; haze comes next, so glowing windows fade with distance too. Alpha is multiplied in
    /// only at the end, which keeps the earlier steps working on straight colour. The shadow lookup
    /// does not divide by w, so lightVP has to be an orthographic projection, with depth running
    /// from -1 to 1 before it is scaled to 0 to 1.
    /// </summary>
    private const string FragmentSource = """
        #version 330
        in vec3 fragWorld;
        in vec3 fragNormal;
        in vec4 fragColor;
        in float fragEmission;
        uniform vec4 colDiffuse;
        uniform vec3 sunDirection;
        uniform vec3 sunColor;
        uniform vec3 ambientColor;
        uniform vec3 fogColor;
        uniform vec3 fogParams;
        uniform vec3 viewPosition;
        uniform float nightGlow;
        uniform sampler2D shadowMap;
        uniform mat4 lightVP;
        uniform vec4 shadowParams;
        uniform vec3 spotPosition;
        uniform vec3 spotDirection;
        uniform vec3 spotColor;
        uniform vec3 spotParams;
        out vec4 finalColor;

        // The warm light of a window at night.
        const vec3 windowLight = vec3(1.0, 0.84, 0.5);

        float lit1(vec2 uv, float z) { return z <= texture(shadowMap, uv).r ? 1.0 : 0.0; }

        // Four neighbouring texels compared and blended by where the point falls between them:
        // an edge a texel soft instead of a staircase.
        float pcf(vec2 uv, float z, float size)
        {
            vec2 t = uv * size - 0.5;
            vec2 i = floor(t);
            vec2 f = t - i;
            vec2 c = (i + 0.5) / size;
            float d = 1.0 / size;
            float a = lit1(c, z);
            float b = lit1(c + vec2(d, 0.0), z);
            float e = lit1(c + vec2(0.0, d), z);
            float g = lit1(c + vec2(d, d), z);
            return mix(mix(a, b, f.x), mix(e, g, f.x), f.y);
        }

        // 1 in the sun, 0 in full shadow. The point is moved a little out along its normal before
        // it is looked up, so a face never shadows itself; toward the map's rim the shadow fades
        // out, so its end is never a line across the street.
        float sunLight(vec3 n)
        {
            if (shadowParams.x < 0.5) return 1.0;
            vec4 ls = lightVP * vec4(fragWorld + n * shadowParams.z, 1.0);
            float edge = max(abs(ls.x), abs(ls.y));
            if (edge >= 1.0) return 1.0;
            vec3 q = ls.xyz * 0.5 + 0.5;
            float z = q.z - 0.00015;
            float size = shadowParams.y;
            float s;
            if (shadowParams.x < 1.5)
            {
                s = pcf(q.xy, z, size);
            }
            else
            {
                float o = 0.9 / size;
                s = 0.25 * (pcf(q.xy + vec2(-o, -o), z, size) + pcf(q.xy + vec2(o, -o), z, size)
                          + pcf(q.xy + vec2(-o, o), z, size) + pcf(q.xy + vec2(o, o), z, size));
            }
            return mix(s, 1.0, smoothstep(0.75, 1.0, edge));
        }

        void main()
        {
            vec3 n = normalize(fragNormal);
            vec4 base = fragColor * colDiffuse;
            float sun = max(dot(n, -sunDirection), 0.0);
            if (sun > 0.0) sun *= sunLight(n);
            // Faces turned to the sky get a little more ambient than faces turned to the ground; a
            // generous ambient keeps walls in the shade pastel rather than grey.
            vec3 ambient = ambientColor * (1.1 + 0.2 * n.y);
            vec3 light = ambient + sunColor * sun * 0.65;
            if (spotParams.z > 0.0)
            {
                vec3 d = fragWorld - spotPosition;
                float dist = length(d);
                vec3 l = d / max(dist, 0.001);
                float cone = smoothstep(spotParams.x, spotParams.y, dot(l, spotDirection));
                float r = dist / spotParams.z;
                float fall = clamp(1.0 - r * r, 0.0, 1.0);
                // Headlights meet the road at a grazing angle: lit as if facing them more than
                // they are, or the road ahead would barely show the light. By day the sun drowns
                // most of it.
                float facing = clamp(dot(n, -l) * 2.0 + 0.4, 0.0, 1.0);
                light += spotColor * (cone * fall * facing * (0.2 + 0.8 * nightGlow));
            }
            vec3 lit = base.rgb * light;
            // Keep bright pastel roofs from burning out to white.
            lit = lit / (1.0 + max(lit - vec3(0.85), vec3(0.0)) * 1.5);
            // Emission 0 to 1 shows that much of the colour whatever the light. Above that it is a
            // light of the night: 2 glows as the night comes (a lit window, a lamp's glass), 3 is
            // a dark window that lights up then.
            if (fragEmission > 2.5) lit = mix(lit, windowLight, nightGlow);
            else if (fragEmission > 1.5) lit = mix(lit, base.rgb, nightGlow);
            else lit = mix(lit, base.rgb, clamp(fragEmission, 0.0, 1.0));
            vec3 toPoint = fragWorld - viewPosition;
            float dist = length(toPoint);
            // Haze: thin near by, thickening with distance until it is the sky's own horizon
            // colour at the far end; a touch of the sun's colour in the air toward the sun.
            float x = clamp((dist - fogParams.x) / max(fogParams.y - fogParams.x, 0.001), 0.0, 1.0);
            float fog = fogParams.z * (1.0 - exp(-1.6 * x)) / (1.0 - exp(-1.6));
            float toSun = max(dot(toPoint / max(dist, 0.001), -sunDirection), 0.0);
            vec3 haze = mix(fogColor, fogColor * 0.7 + sunColor * 0.35, pow(toSun, 6.0) * 0.5);
            vec3 color = mix(lit, haze, fog);
            finalColor = vec4(color * base.a, base.a);
        }
        """;

    /// <summary>
    /// Uniform locations, looked up once in the constructor. raylib gives -1 for a name the linked
    /// program lacks, and the setters skip such a location.
    /// </summary>
    private readonly int _sunDirection;
    private readonly int _sunColor;
    private readonly int _ambient;
    private readonly int _fogColor;
    /// <summary>
    /// Holds the haze's start distance, its end distance, and a factor of 1 or 0 that switches it
    /// on or off.
    /// </summary>
    private readonly int _fogParams;
    private readonly int _viewPosition;
    private readonly int _nightGlow;
    private readonly int _lightVP;
    /// <summary>
    /// Holds the filter mode (0 none, 1 a single filtered lookup, 2 four of them averaged), the
    /// map's width in texels, and the distance a point is moved along its normal; the fourth number
    /// is not read.
    /// </summary>
    private readonly int _shadowParams;
    private readonly int _spotPosition;
    private readonly int _spotDirection;
    private readonly int _spotColor;
    /// <summary>
    /// Holds the cosine at the cone's rim, the cosine where full brightness begins, and the range.
    /// A range of 0 makes the shader skip the spot.
    /// </summary>
    private readonly int _spotParams;
    /// <summary>
    /// Its Maps pointer leads to native memory, so SetColor and SetShadow change what the next draw
    /// reads without replacing the material.
    /// </summary>
    private Material _material;

    public LitShader(Log log)
    {
        Shader = Raylib.LoadShaderFromMemory(VertexSource, FragmentSource);
        if (!Raylib.IsShaderValid(Shader))
        {
            log.Error("The world shader did not compile; meshes are drawn unlit.");
            // The default shader keeps meshes drawable here. It has none of the uniforms looked up
            // below, so those setters do nothing, while the material colour still applies.
            Shader = new Shader { Id = Rlgl.GetShaderIdDefault(), Locs = Rlgl.GetShaderLocsDefault() };
            IsValid = false;
        }
        else
        {
            IsValid = true;
        }
        // These strings have to match the uniform names in FragmentSource. A misspelt one raises
        // no error: its location is -1 and the value never reaches the shader.
        _sunDirection = Raylib.GetShaderLocation(Shader, "sunDirection");
        _sunColor = Raylib.GetShaderLocation(Shader, "sunColor");
        _ambient = Raylib.GetShaderLocation(Shader, "ambientColor");
        _fogColor = Raylib.GetShaderLocation(Shader, "fogColor");
        _fogParams = Raylib.GetShaderLocation(Shader, "fogParams");
        _viewPosition = Raylib.GetShaderLocation(Shader, "viewPosition");
        _nightGlow = Raylib.GetShaderLocation(Shader, "nightGlow");
        _lightVP = Raylib.GetShaderLocation(Shader, "lightVP");
        _shadowParams = Raylib.GetShaderLocation(Shader, "shadowParams");
        _spotPosition = Raylib.GetShaderLocation(Shader, "spotPosition");
        _spotDirection = Raylib.GetShaderLocation(Shader, "spotDirection");
        _spotColor = Raylib.GetShaderLocation(Shader, "spotColor");
        _spotParams = Raylib.GetShaderLocation(Shader, "spotParams");
        // The shadow map rides in the material's second map, so DrawMesh binds it to unit 1 itself.
        if (IsValid) Shader.Locs[(int)ShaderLocationIndex.MapMetalness] = Raylib.GetShaderLocation(Shader, "shadowMap");
        _material = Raylib.LoadMaterialDefault();
        // LoadMaterialDefault fills in raylib's own shader, so it is replaced here. The copied
        // struct shares the Locs pointer, which is how the shadow map's location set above reaches
        // DrawMesh.
        _material.Shader = Shader;
    }

    public Shader Shader { get; }

    public bool IsValid { get; }

    /// <summary>
    /// Returned by reference, so callers read the field itself, including the current shadow
    /// texture.
    /// </summary>
    public ref Material Material => ref _material;

    /// <summary>Sets what stays the same for every mesh a camera draws.</summary>
    public void SetCamera(Vector3 sunDirection, Color sunColor, Color ambient, Color fogColor, float fogStart, float fogEnd, bool fog, Vector3 viewPosition)
    {
        // This is the way the light travels; the shader negates it to face the sun. It must not be
        // zero, as normalizing a zero vector gives NaN and would spoil the lighting.
        Set(_sunDirection, Vector3.Normalize(sunDirection));
        Set(_sunColor, new Vector3(sunColor.R, sunColor.G, sunColor.B));
        Set(_ambient, new Vector3(ambient.R, ambient.G, ambient.B));
        Set(_fogColor, new Vector3(fogColor.R, fogColor.G, fogColor.B));
        // With a start of 100 and an end of 300, a point 200 away has x = 0.5 and a haze of (1 -
        // e^-0.8) / (1 - e^-1.6), about 0.69. GroundSpots.Haze repeats this curve, so change both
        // together or ground patches will fade differently from the meshes around them.
        Set(_fogParams, new Vector3(fogStart, fogEnd, fog ? 1f : 0f));
        Set(_viewPosition, viewPosition);
    }

    /// <summary>How far the night's lights are on (lit windows, lamp glass), 0 by day to 1 at night.</summary>
    public void SetNight(float glow)
    {
        if (_nightGlow < 0) return;
        Raylib.SetShaderValue(Shader, _nightGlow, &glow, ShaderUniformDataType.Float);
    }

    /// <summary>
    /// The sun's shadow for the next meshes: the map's texture and the box it covers, or none
    /// (<paramref name="texture"/> 0). <paramref name="quality"/> picks the filter.
    /// </summary>
    public void SetShadow(uint texture, int size, in ShadowFit fit, ShadowQuality quality)
    {
        ref var map = ref _material.Maps[(int)MaterialMapIndex.Metalness];
        // Only describes a texture owned elsewhere. With id 0 DrawMesh binds nothing for this map,
        // and mode 0 below keeps the shader from sampling it.
        map.Texture = new Texture2D { Id = texture, Width = size, Height = size, Mipmaps = 1 };
        var on = texture != 0 && quality != ShadowQuality.Off;
        // Our matrices keep translation in the last row, while raylib's struct expects it in the
        // last column.
        var matrix = Matrix4x4.Transpose(fit.ViewProjection);
        if (_lightVP >= 0) Raylib.SetShaderValueMatrix(Shader, _lightVP, matrix);
        // High takes 4 filtered lookups of 4 texels, 16 reads a pixel; other qualities that are on
        // take 4. The size must be the map's real width, since the filter uses it to find texel
        // centres. The offset is one and a half texels in world units: a texel of 0.04 moves the
        // point by 0.06.
        var p = new Vector4(on ? (quality == ShadowQuality.High ? 2f : 1f) : 0f, size, fit.TexelSize * 1.5f, 0f);
        if (_shadowParams >= 0) Raylib.SetShaderValue(Shader, _shadowParams, &p, ShaderUniformDataType.Vec4);
    }

    /// <summary>The headlights for the next meshes; a null light switches them off.</summary>
    public void SetSpot(Light? spot)
    {
        if (spot is null)
        {
            // Zeroing the range is enough: the old position, direction and colour stay in the
            // program but are not used.
            Set(_spotParams, Vector3.Zero);
            return;
        }
        var t = spot.Transform;
        // A spotAngle of 60 gives a half angle of 30°: light starts at cosine 0.866 and is full
        // from 24°, cosine 0.914. The lower limit of 1° keeps the two cosines apart, as smoothstep
        // is undefined when its edges meet. The range is held to at least 0.1 so that a spot with
        // no range is not taken for one switched off.
        var half = Math.Clamp(spot.spotAngle * 0.5f, 1f, 89f) * MathUtil.Deg2Rad;
        Set(_spotPosition, t.Position);
        Set(_spotDirection, Vector3.Normalize(t.Forward));
        var c = spot.color * spot.intensity;
        Set(_spotColor, new Vector3(c.R, c.G, c.B));
        // The cone's edge softens over the outer fifth of its angle.
        Set(_spotParams, new Vector3(MathF.Cos(half), MathF.Cos(half * 0.8f), MathF.Max(spot.range, 0.1f)));
    }

    /// <summary>The material colour of the next <see cref="Raylib.DrawMesh"/>.</summary>
    public void SetColor(Color color)
    {
        // Takes straight colour, not premultiplied: the shader multiplies by alpha itself, and
        // doing it here as well would darken translucent meshes twice. It stays in force until the
        // next call, so set it before each mesh.
        _material.Maps[(int)MaterialMapIndex.Albedo].Color = new Raylib_cs.Color(color.R8, color.G8, color.B8, color.A8);
    }

    private void Set(int location, Vector3 value)
    {
        if (location < 0) return;
        Raylib.SetShaderValue(Shader, location, &value, ShaderUniformDataType.Vec3);
    }

    public void Dispose()
    {
        // The default material's maps are ours to free; the shader only when it is ours.
        if (IsValid) Raylib.UnloadShader(Shader);
        // Frees just the array of maps. UnloadMaterial would also unload the textures in them, and
        // the shadow map's texture belongs to ShadowMap.
        Raylib.MemFree(_material.Maps);
    }
}
