using System.Numerics;
using CargoTown.Engine.Core;
using Raylib_cs;
using Color = CargoTown.Engine.Core.Color;

namespace CargoTown.Engine.Rendering;

/// <summary>
/// The one shader the world is drawn with: vertex colour × material colour, lit by a directional
/// sun and a soft sky/ground ambient (except for the emission the mesh carries in its second
/// texture coordinate), fading linearly into the fog with distance. It writes
/// premultiplied colour, like everything else we draw, so translucent meshes blend the same way
/// sprites do. Attribute and uniform names are raylib's defaults, which raylib binds by itself.
/// </summary>
internal sealed unsafe class LitShader : IDisposable
{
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
        out vec4 finalColor;
        void main()
        {
            vec3 n = normalize(fragNormal);
            vec4 base = fragColor * colDiffuse;
            float sun = max(dot(n, -sunDirection), 0.0);
            // Faces turned to the sky get a little more ambient than faces turned to the ground; a
            // generous ambient keeps walls in the shade pastel rather than grey.
            vec3 ambient = ambientColor * (1.1 + 0.2 * n.y);
            vec3 lit = base.rgb * (ambient + sunColor * sun * 0.65);
            // Keep bright pastel roofs from burning out to white.
            lit = lit / (1.0 + max(lit - vec3(0.85), vec3(0.0)) * 1.5);
            lit = mix(lit, base.rgb, clamp(fragEmission, 0.0, 1.0));
            float dist = length(fragWorld - viewPosition);
            float fog = fogParams.z * clamp((dist - fogParams.x) / max(fogParams.y - fogParams.x, 0.001), 0.0, 1.0);
            vec3 color = mix(lit, fogColor, fog);
            finalColor = vec4(color * base.a, base.a);
        }
        """;

    private readonly int _sunDirection;
    private readonly int _sunColor;
    private readonly int _ambient;
    private readonly int _fogColor;
    private readonly int _fogParams;
    private readonly int _viewPosition;
    private Material _material;

    public LitShader(Log log)
    {
        Shader = Raylib.LoadShaderFromMemory(VertexSource, FragmentSource);
        if (!Raylib.IsShaderValid(Shader))
        {
            log.Error("The world shader did not compile; meshes are drawn unlit.");
            Shader = new Shader { Id = Rlgl.GetShaderIdDefault(), Locs = Rlgl.GetShaderLocsDefault() };
            IsValid = false;
        }
        else
        {
            IsValid = true;
        }
        _sunDirection = Raylib.GetShaderLocation(Shader, "sunDirection");
        _sunColor = Raylib.GetShaderLocation(Shader, "sunColor");
        _ambient = Raylib.GetShaderLocation(Shader, "ambientColor");
        _fogColor = Raylib.GetShaderLocation(Shader, "fogColor");
        _fogParams = Raylib.GetShaderLocation(Shader, "fogParams");
        _viewPosition = Raylib.GetShaderLocation(Shader, "viewPosition");
        _material = Raylib.LoadMaterialDefault();
        _material.Shader = Shader;
    }

    public Shader Shader { get; }

    public bool IsValid { get; }

    public ref Material Material => ref _material;

    /// <summary>Sets what stays the same for every mesh a camera draws.</summary>
    public void SetCamera(Vector3 sunDirection, Color sunColor, Color ambient, Color fogColor, float fogStart, float fogEnd, bool fog, Vector3 viewPosition)
    {
        Set(_sunDirection, Vector3.Normalize(sunDirection));
        Set(_sunColor, new Vector3(sunColor.R, sunColor.G, sunColor.B));
        Set(_ambient, new Vector3(ambient.R, ambient.G, ambient.B));
        Set(_fogColor, new Vector3(fogColor.R, fogColor.G, fogColor.B));
        Set(_fogParams, new Vector3(fogStart, fogEnd, fog ? 1f : 0f));
        Set(_viewPosition, viewPosition);
    }

    /// <summary>The material colour of the next <see cref="Raylib.DrawMesh"/>.</summary>
    public void SetColor(Color color)
    {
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
        Raylib.MemFree(_material.Maps);
    }
}
