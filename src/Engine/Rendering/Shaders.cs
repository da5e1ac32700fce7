using System.Numerics;
using RL = Raylib_cs;

namespace Engine;

/// <summary>
/// The GLSL 330 programs of the materials. Meshes are drawn with raylib's DrawMesh, which
/// hands matModel, matView, matProjection and matNormal to the vertex shader; the shader
/// works in world space (left-handed, as the scene), so lighting needs no mirroring.
/// <para>Curved world: with b = "_WorldBend" and dz = world z − pivot z (the camera),
/// x −= b.x·dz² and y −= b.y·dz²: b.x is the horizontal and b.y the vertical bend size.</para>
/// </summary>
internal sealed class ShaderProgram
{
    const string VertexSource = @"
in vec3 vertexPosition;
in vec2 vertexTexCoord;
in vec3 vertexNormal;
in vec4 vertexColor;
uniform mat4 matModel;
uniform mat4 matView;
uniform mat4 matProjection;
uniform mat4 matNormal;
uniform vec4 _WorldBend;
uniform vec3 _BendPivot;
out vec3 fragNormal;
out vec4 fragColor;
#ifdef TEXTURED
out vec2 fragTexCoord;
#endif
void main()
{
    vec4 world = matModel * vec4(vertexPosition, 1.0);
#ifdef CURVED
    float dz = world.z - _BendPivot.z;
    world.x -= _WorldBend.x * dz * dz;
    world.y -= _WorldBend.y * dz * dz;
#endif
    fragNormal = normalize(mat3(matNormal) * vertexNormal);
    fragColor = vertexColor;
#ifdef TEXTURED
    fragTexCoord = vertexTexCoord;
#endif
    gl_Position = matProjection * matView * world;
}
";

    const string FragmentSource = @"
in vec3 fragNormal;
in vec4 fragColor;
#ifdef TEXTURED
in vec2 fragTexCoord;
uniform sampler2D texture0;
#endif
uniform vec4 _Color;
uniform vec4 _EmissionColor;
uniform vec4 _FinalColor;
uniform vec3 _LightDir;
uniform vec3 _LightColor;
uniform vec3 _AmbientSky;
uniform vec3 _AmbientEquator;
uniform vec3 _AmbientGround;
out vec4 finalColor;
void main()
{
    vec4 base = fragColor * _Color;
#ifdef TEXTURED
    base *= texture(texture0, fragTexCoord);
#endif
#ifdef LIT
    vec3 n = normalize(fragNormal);
    float diffuse = max(dot(n, -_LightDir), 0.0);
    float h = clamp(n.y, -1.0, 1.0);
    vec3 ambient = h >= 0.0 ? mix(_AmbientEquator, _AmbientSky, h) : mix(_AmbientEquator, _AmbientGround, -h);
    vec3 rgb = base.rgb * (ambient + _LightColor * diffuse) + _EmissionColor.rgb;
#else
    vec3 rgb = base.rgb + _EmissionColor.rgb;
#endif
    finalColor = vec4(rgb, base.a) * _FinalColor;
}
";

    public RL.Shader Shader;
    public RL.Material Material;
    public readonly int LocColor, LocEmission, LocFinal, LocLightDir, LocLightColor, LocSky, LocEquator, LocGround, LocPivot;
    readonly Dictionary<string, int> globalLocations = new(StringComparer.Ordinal);

    /// <summary>Compiles the variant; without <paramref name="textured"/> the program neither
    /// passes texture coordinates on nor samples a texture (most surfaces are vertex-coloured,
    /// and the software rasteriser pays for every value a vertex hands on).</summary>
    public unsafe ShaderProgram(bool lit, bool curved, bool textured)
    {
        var defines = "#version 330\n" + (lit ? "#define LIT\n" : "") + (curved ? "#define CURVED\n" : "") + (textured ? "#define TEXTURED\n" : "");
        Shader = RL.Raylib.LoadShaderFromMemory(defines + VertexSource, defines + FragmentSource);
        if (Shader.Id == 0 || Shader.Id == RL.Rlgl.GetShaderIdDefault())
            throw new InvalidOperationException($"The {(lit ? "lit" : "unlit")}{(curved ? " curved" : "")}{(textured ? " textured" : "")} shader did not compile (see the raylib log)");
        Material = RL.Raylib.LoadMaterialDefault();
        Material.Shader = Shader;
        Material.Maps[(int)RL.MaterialMapIndex.Albedo].Color = RL.Color.White;
        LocColor = Loc("_Color"); LocEmission = Loc("_EmissionColor"); LocFinal = Loc("_FinalColor");
        LocLightDir = Loc("_LightDir"); LocLightColor = Loc("_LightColor");
        LocSky = Loc("_AmbientSky"); LocEquator = Loc("_AmbientEquator"); LocGround = Loc("_AmbientGround");
        LocPivot = Loc("_BendPivot");
    }

    int Loc(string name) => RL.Raylib.GetShaderLocation(Shader, name);

    /// <summary>Uniform location of a global property (−1 when this program does not use it).</summary>
    public int GlobalLocation(string name)
    {
        if (!globalLocations.TryGetValue(name, out int loc))
        {
            loc = Loc(name);
            globalLocations[name] = loc;
        }
        return loc;
    }

    public void Set(int loc, Vector4 v) { if (loc >= 0) RL.Raylib.SetShaderValue(Shader, loc, v, RL.ShaderUniformDataType.Vec4); }
    public void Set(int loc, Vector3 v) { if (loc >= 0) RL.Raylib.SetShaderValue(Shader, loc, v, RL.ShaderUniformDataType.Vec3); }

    public unsafe void Release(bool live)
    {
        if (live)
        {
            // UnloadMaterial also unloads its shader and frees the map array.
            Material.Maps[(int)RL.MaterialMapIndex.Albedo].Texture.Id = RL.Rlgl.GetTextureIdDefault();
            RL.Raylib.UnloadMaterial(Material);
        }
        else if (Material.Maps != null) RL.Raylib.MemFree(Material.Maps);
        Material = default;
        Shader = default;
    }
}
