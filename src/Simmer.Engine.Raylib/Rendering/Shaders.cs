using Raylib_cs;
using static Raylib_cs.Raylib;
using RlShader = Raylib_cs.Shader;

namespace Simmer.Engine.Raylib;

/// <summary>The backend's GLSL 330 core shaders (they run on software GL too).</summary>
internal static class ShaderSource
{
    // Batched 2D and particle geometry: raylib's batch attributes, the normal carrying extra per-vertex data.
    public const string BatchVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec4 vertexColor;
        in vec3 vertexNormal;
        uniform mat4 mvp;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        out vec3 fragExtra;
        void main()
        {
            fragTexCoord = vertexTexCoord;
            fragColor = vertexColor;
            fragExtra = vertexNormal;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    // Signed-distance text: fill colour from the vertex, outline colour and width packed into the
    // normal's direction (see SdfText.PackOutline; 0.45 is its largest outline).
    public const string SdfFragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        in vec3 fragExtra;
        uniform sampler2D texture0;
        out vec4 finalColor;
        void main()
        {
            float d = texture(texture0, fragTexCoord).r;
            float aa = max(fwidth(d) * 0.7, 0.002);
            const float edge = 0.50196;
            float fill = smoothstep(edge - aa, edge + aa, d);
            if (fragExtra.z <= 0.0)
            {
                finalColor = vec4(fragColor.rgb, fragColor.a * fill);
                return;
            }
            vec2 code = floor(fragExtra.xy / fragExtra.z + 0.5);
            vec3 outline = vec3(floor(code.x / 256.0), mod(code.x, 256.0), floor(code.y / 256.0)) / 255.0;
            float width = mod(code.y, 256.0) / 255.0 * 0.45;
            float outer = smoothstep(edge - width - aa, edge - width + aa, d);
            finalColor = vec4(mix(outline, fragColor.rgb, fill), fragColor.a * outer);
        }
        """;

    // Grey-scale interface material: luminance of the tinted texture.
    public const string GreyFragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        in vec3 fragExtra;
        uniform sampler2D texture0;
        out vec4 finalColor;
        void main()
        {
            vec4 c = texture(texture0, fragTexCoord) * fragColor;
            float l = dot(c.rgb, vec3(0.299, 0.587, 0.114));
            finalColor = vec4(l, l, l, c.a);
        }
        """;

    // Interface image with a glow: the emission colour (a uniform, set per run of one colour) is added to
    // the tinted texture.
    public const string GlowFragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec3 emission;
        out vec4 finalColor;
        void main()
        {
            vec4 c = texture(texture0, fragTexCoord) * fragColor;
            finalColor = vec4(min(c.rgb + emission, vec3(1.0)), c.a);
        }
        """;

    // Interface image with a shine band sweeping across its sprite: the texture coordinate made local to
    // the sprite's rectangle (u min, u max, v min, v max), the band placed as on meshes (0.5 off, 3 in the middle).
    public const string UvShineFragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 uvRect;
        uniform float shine;
        out vec4 finalColor;
        void main()
        {
            vec4 c = texture(texture0, fragTexCoord) * fragColor;
            vec2 size = max(vec2(uvRect.y - uvRect.x, uvRect.w - uvRect.z), vec2(1e-6));
            vec2 local = (fragTexCoord - vec2(uvRect.x, uvRect.z)) / size;
            float centre = (shine - 0.5) * 0.6 - 0.5;
            float band = shine > 0.0 ? 1.0 - smoothstep(0.0, 0.18, abs(local.x + local.y - centre)) : 0.0;
            finalColor = vec4(min(c.rgb + vec3(0.6) * band, vec3(1.0)), c.a);
        }
        """;

    // Interface image as a silhouette: the vertex colour, shaped by the texture's alpha.
    public const string SilhouetteFragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        out vec4 finalColor;
        void main() { finalColor = vec4(fragColor.rgb, fragColor.a * texture(texture0, fragTexCoord).a); }
        """;

    public const string MeshVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matNormal;
        out vec2 fragTexCoord;
        out vec3 fragNormal;
        out vec4 fragColor;
        void main()
        {
            fragTexCoord = vertexTexCoord;
            fragNormal = normalize((matNormal * vec4(vertexNormal, 0.0)).xyz);
            fragColor = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    // Instanced opaque meshes: raylib's per-instance transform, whose bottom row (unused by affine
    // transforms) carries the main colour and emission packed as 24-bit integers, and the shine value.
    // Raylib leaves the instance attributes set in the mesh's vertex array, so they sit above the mesh's
    // own slots (tangents, which carry outline normals, are slot 4).
    public const string MeshInstancedVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        layout(location = 10) in mat4 instanceTransform;
        uniform mat4 mvp;
        out vec2 fragTexCoord;
        out vec3 fragNormal;
        out vec4 fragColor;
        out vec3 fragEmission;
        out float fragShine;
        vec3 unpack(float v)
        {
            v = round(v);
            return vec3(floor(v / 65536.0), floor(mod(v, 65536.0) / 256.0), mod(v, 256.0)) / 255.0;
        }
        void main()
        {
            mat4 m = instanceTransform;
            vec4 extra = vec4(m[0][3], m[1][3], m[2][3], m[3][3]);
            m[0][3] = 0.0; m[1][3] = 0.0; m[2][3] = 0.0; m[3][3] = 1.0;
            fragTexCoord = vertexTexCoord;
            fragNormal = normalize(transpose(inverse(mat3(m))) * vertexNormal);
            fragColor = vertexColor * vec4(unpack(extra.x), 1.0);
            fragEmission = unpack(extra.y);
            fragShine = extra.z;
            gl_Position = mvp * m * vec4(vertexPosition, 1.0);
        }
        """;

    // Cartoon lighting: one directional light in two soft steps plus ambient, emission added,
    // and a moving shine band across the texture coordinates.
    public const string MeshFragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec3 fragNormal;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec3 lightDir;
        uniform vec3 lightColor;
        uniform vec3 ambient;
        uniform vec3 emission;
        uniform float shine;
        out vec4 finalColor;
        void main()
        {
            vec4 base = texture(texture0, fragTexCoord) * colDiffuse * fragColor;
            float ndl = dot(normalize(fragNormal), -lightDir);
            float light = 0.55 * smoothstep(-0.05, 0.05, ndl) + 0.45 * smoothstep(0.45, 0.55, ndl);
            vec3 rgb = base.rgb * (ambient + lightColor * light) + emission;
            if (shine > 0.0)
            {
                float centre = (shine - 0.5) * 0.6 - 0.5;
                float band = 1.0 - smoothstep(0.0, 0.18, abs(fragTexCoord.x + fragTexCoord.y - centre));
                rgb += vec3(0.6) * band;
            }
            finalColor = vec4(rgb, base.a);
        }
        """;

    public const string MeshInstancedFragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec3 fragNormal;
        in vec4 fragColor;
        in vec3 fragEmission;
        in float fragShine;
        uniform sampler2D texture0;
        uniform vec3 lightDir;
        uniform vec3 lightColor;
        uniform vec3 ambient;
        out vec4 finalColor;
        void main()
        {
            vec4 base = texture(texture0, fragTexCoord) * fragColor;
            float ndl = dot(normalize(fragNormal), -lightDir);
            float light = 0.55 * smoothstep(-0.05, 0.05, ndl) + 0.45 * smoothstep(0.45, 0.55, ndl);
            vec3 rgb = base.rgb * (ambient + lightColor * light) + fragEmission;
            if (fragShine > 0.0)
            {
                float centre = (fragShine - 0.5) * 0.6 - 0.5;
                float band = 1.0 - smoothstep(0.0, 0.18, abs(fragTexCoord.x + fragTexCoord.y - centre));
                rgb += vec3(0.6) * band;
            }
            finalColor = vec4(rgb, 1.0);
        }
        """;

    // Outline as an inverted hull: the back faces of the mesh pushed outwards in a solid colour. A mesh
    // with outline normals (UV channel 3, in the tangent slot with w = 1) moves each vertex along its own,
    // so vertices at one place move together and the hull stays closed; otherwise vertices move away
    // from the mesh centre, bent towards their normal.
    public const string OutlineVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in vec4 vertexTangent;
        uniform mat4 mvp;
        uniform float outlineWidth;
        uniform vec3 centre;
        void main()
        {
            vec3 dir;
            if (vertexTangent.w > 0.5 && length(vertexTangent.xyz) > 1e-5)
            {
                dir = normalize(vertexTangent.xyz);
            }
            else
            {
                vec3 away = vertexPosition - centre;
                dir = length(away) > 1e-5 ? normalize(away) : normalize(vertexNormal);
                dir = normalize(dir * 0.75 + normalize(vertexNormal) * 0.25);
            }
            gl_Position = mvp * vec4(vertexPosition + dir * outlineWidth, 1.0);
        }
        """;

    public const string OutlineFragment = """
        #version 330
        uniform vec4 outlineColor;
        out vec4 finalColor;
        void main() { finalColor = outlineColor; }
        """;
}

/// <summary>The loaded shaders and their uniform locations.</summary>
internal sealed class Shaders : IDisposable
{
    public readonly RlShader Sdf;
    public readonly RlShader Grey;
    public readonly RlShader Glow;
    public readonly RlShader Silhouette;
    public readonly RlShader UvShine;
    public readonly int UvShineRect, UvShineValue;
    public readonly RlShader Mesh;
    public readonly RlShader MeshInstanced;
    public readonly RlShader Outline;
    public readonly int InstLightDir, InstLightColor, InstAmbient, GlowEmission;
    public readonly int MeshLightDir, MeshLightColor, MeshAmbient, MeshEmission, MeshShine, OutlineWidth, OutlineColor, OutlineCentre;

    public Shaders()
    {
        Sdf = Load(ShaderSource.BatchVertex, ShaderSource.SdfFragment);
        Grey = Load(ShaderSource.BatchVertex, ShaderSource.GreyFragment);
        Glow = Load(ShaderSource.BatchVertex, ShaderSource.GlowFragment);
        Silhouette = Load(ShaderSource.BatchVertex, ShaderSource.SilhouetteFragment);
        GlowEmission = GetShaderLocation(Glow, "emission");
        UvShine = Load(ShaderSource.BatchVertex, ShaderSource.UvShineFragment);
        UvShineRect = GetShaderLocation(UvShine, "uvRect");
        UvShineValue = GetShaderLocation(UvShine, "shine");
        Mesh = Load(ShaderSource.MeshVertex, ShaderSource.MeshFragment);
        Outline = Load(ShaderSource.OutlineVertex, ShaderSource.OutlineFragment);
        MeshInstanced = Load(ShaderSource.MeshInstancedVertex, ShaderSource.MeshInstancedFragment);
        // Raylib takes the instance transform attribute from the model-matrix slot.
        unsafe { MeshInstanced.Locs[(int)ShaderLocationIndex.MatrixModel] = GetShaderLocationAttrib(MeshInstanced, "instanceTransform"); }
        InstLightDir = GetShaderLocation(MeshInstanced, "lightDir");
        InstLightColor = GetShaderLocation(MeshInstanced, "lightColor");
        InstAmbient = GetShaderLocation(MeshInstanced, "ambient");
        MeshLightDir = GetShaderLocation(Mesh, "lightDir");
        MeshLightColor = GetShaderLocation(Mesh, "lightColor");
        MeshAmbient = GetShaderLocation(Mesh, "ambient");
        MeshEmission = GetShaderLocation(Mesh, "emission");
        MeshShine = GetShaderLocation(Mesh, "shine");
        OutlineWidth = GetShaderLocation(Outline, "outlineWidth");
        OutlineColor = GetShaderLocation(Outline, "outlineColor");
        OutlineCentre = GetShaderLocation(Outline, "centre");
    }

    private static RlShader Load(string vs, string fs)
    {
        var s = LoadShaderFromMemory(vs, fs);
        if (!IsShaderValid(s)) throw new InvalidOperationException("A backend shader failed to compile (see the log above).");
        return s;
    }

    public void Dispose()
    {
        UnloadShader(Sdf);
        UnloadShader(Grey);
        UnloadShader(Glow);
        UnloadShader(Silhouette);
        UnloadShader(UvShine);
        UnloadShader(Mesh);
        UnloadShader(Outline);
        UnloadShader(MeshInstanced);
    }
}
