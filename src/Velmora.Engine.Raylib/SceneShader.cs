/*
 * Holds the GLSL sources for drawing meshes and the code that builds them and feeds their
 * uniforms. Load builds the plain program, which is required, and then tries the skinned one,
 * which may stay null. SetFrame enables each program in turn and writes the values shared by a
 * whole camera pass; SetObject, and SetBones for skinned meshes, then write the values of one
 * draw. Those per-draw calls go to whichever program is currently enabled, so the caller must have
 * enabled the one it passes. Each program remembers its last colour, lighting switch and texture
 * transform to skip repeated uploads, and Forget clears that memory.
 */
using System.Numerics;
using Raylib_cs;
using RShader = Raylib_cs.Shader;
using RL = Raylib_cs.Raylib;

namespace Velmora.Engine.Raylib;

/// <summary>The one mesh shader: colour, texture and vertex colours, optional directional light with ambient, and fog.</summary>
internal sealed unsafe class SceneShader
{
    /// <summary>
    /// The texture transform scales by xy and then offsets by zw: coordinate (0.5, 0.5) with (2, 2,
    /// 0.25, 0) becomes (1.25, 1.0). The outputs must keep the names and types that the fragment
    /// source reads, and the same holds for the skinned variant.
    /// </summary>
    const string Vs = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        uniform vec4 uvTransform;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        out vec3 fragNormal;
        out vec3 fragWorld;
        void main()
        {
            fragTexCoord = vertexTexCoord * uvTransform.xy + uvTransform.zw;
            fragColor = vertexColor;
            fragNormal = mat3(matNormal) * vertexNormal;
            fragWorld = (matModel * vec4(vertexPosition, 1.0)).xyz;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>
    /// A normal of nearly zero length skips lighting, so meshes without normals show their base
    /// colour instead of dividing by zero. Fog is chosen by fogParams.x: 0 is off, 1 linear, 2
    /// exponential, 3 exponential squared. The factor f is the share of the surface colour that
    /// remains; linear fog from 10 to 50 at distance 30 gives (50 - 30) / 40 = 0.5. Alpha is
    /// affected by neither light nor fog.
    /// </summary>
    const string Fs = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        in vec3 fragNormal;
        in vec3 fragWorld;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform float lit;
        uniform vec3 lightDir;
        uniform vec3 lightColor;
        uniform vec3 ambient;
        uniform vec3 viewPos;
        uniform vec4 fogColor;
        uniform vec4 fogParams;
        out vec4 finalColor;
        void main()
        {
            vec4 base = texture(texture0, fragTexCoord) * colDiffuse * fragColor;
            vec3 rgb = base.rgb;
            float len = length(fragNormal);
            if (lit > 0.5 && len > 1e-4)
            {
                float nl = max(dot(fragNormal / len, lightDir), 0.0);
                rgb = base.rgb * (ambient + lightColor * nl);
            }
            if (fogParams.x > 0.5)
            {
                float d = distance(viewPos, fragWorld);
                float f;
                if (fogParams.x < 1.5) f = clamp((fogParams.w - d) / max(fogParams.w - fogParams.z, 1e-4), 0.0, 1.0);
                else if (fogParams.x < 2.5) f = exp(-fogParams.y * d);
                else { float k = fogParams.y * d; f = exp(-k * k); }
                rgb = mix(fogColor.rgb, rgb, f);
            }
            finalColor = vec4(rgb, base.a);
        }
        """;

    /// <summary>The skinned variant: the bind-pose mesh follows a palette of bone matrices (three columns each), then the object's own.</summary>
    const string SkinnedVs = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        in vec4 boneIndices;
        in vec4 boneWeights;
        uniform mat4 mvp;
        uniform vec4 uvTransform;
        uniform vec4 bones[195];
        uniform int ownBone;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        out vec3 fragNormal;
        out vec3 fragWorld;
        void main()
        {
            vec4 c0 = vec4(0.0), c1 = vec4(0.0), c2 = vec4(0.0);
            float sum = 0.0;
            for (int k = 0; k < 4; k++)
            {
                float w = boneWeights[k];
                if (w > 0.0)
                {
                    int b = int(boneIndices[k] + 0.5) * 3;
                    c0 += bones[b] * w; c1 += bones[b + 1] * w; c2 += bones[b + 2] * w;
                    sum += w;
                }
            }
            if (sum <= 0.0) { int o = ownBone * 3; c0 = bones[o]; c1 = bones[o + 1]; c2 = bones[o + 2]; }
            else if (abs(sum - 1.0) > 1e-4) { c0 /= sum; c1 /= sum; c2 /= sum; }
            vec4 p = vec4(vertexPosition, 1.0);
            vec3 world = vec3(dot(c0, p), dot(c1, p), dot(c2, p));
            fragTexCoord = vertexTexCoord * uvTransform.xy + uvTransform.zw;
            fragColor = vertexColor;
            fragNormal = vec3(dot(c0.xyz, vertexNormal), dot(c1.xyz, vertexNormal), dot(c2.xyz, vertexNormal));
            fragWorld = world;
            gl_Position = mvp * vec4(world, 1.0);
        }
        """;

    /// <summary>One linked program and where its uniforms are.</summary>
    internal sealed class Program
    {
        /// <summary>
        /// An Id of 0 means nothing is loaded; a failed Load and Unload both leave it so.
        /// </summary>
        public RShader shader;
        /// <summary>
        /// A location is -1 when the linked program has no such uniform. The skinned vertex source
        /// declares no matModel or matNormal, for example, so setters check before they write.
        /// </summary>
        public int mvp, model, normal, uv, tex, color, lit, lightDir, lightColor, ambient, viewPos, fogColor, fogParams, bones, ownBone;

        // What the program was last given per draw: the same value is not handed over again.
        public Vector4 lastColor, lastUv;
        public float lastLit;

        /// <summary>
        /// NaN compares unequal to everything, itself included, so the next SetObject sends all
        /// three values whatever they are.
        /// </summary>
        public void Forget()
        {
            lastColor = lastUv = new Vector4(float.NaN);
            lastLit = float.NaN;
        }

        public bool Load(string vs)
        {
            shader = RL.LoadShaderFromMemory(vs, Fs);
            // Raylib can hand back its built-in default shader when a build fails, so that id
            // counts as failure just like 0. Clearing the field keeps Unload from releasing a
            // shader this object does not own.
            if (shader.Id == 0 || shader.Id == Rlgl.GetShaderIdDefault()) { shader = default; return false; }
            mvp = RL.GetShaderLocation(shader, "mvp");
            model = RL.GetShaderLocation(shader, "matModel");
            normal = RL.GetShaderLocation(shader, "matNormal");
            uv = RL.GetShaderLocation(shader, "uvTransform");
            tex = RL.GetShaderLocation(shader, "texture0");
            color = RL.GetShaderLocation(shader, "colDiffuse");
            lit = RL.GetShaderLocation(shader, "lit");
            lightDir = RL.GetShaderLocation(shader, "lightDir");
            lightColor = RL.GetShaderLocation(shader, "lightColor");
            ambient = RL.GetShaderLocation(shader, "ambient");
            viewPos = RL.GetShaderLocation(shader, "viewPos");
            fogColor = RL.GetShaderLocation(shader, "fogColor");
            fogParams = RL.GetShaderLocation(shader, "fogParams");
            bones = RL.GetShaderLocation(shader, "bones");
            ownBone = RL.GetShaderLocation(shader, "ownBone");
            return true;
        }

        public void Unload()
        {
            // Releasing a shader needs the graphics context, which goes away with the window;
            // after that only the stale id is dropped.
            if (shader.Id != 0 && RaylibWindow.IsOpen) RL.UnloadShader(shader);
            shader = default;
        }
    }

    public readonly Program plain = new();

    /// <summary>Null when the skinned program did not build: skinned meshes are then skinned on the CPU.</summary>
    public Program? skinned;

    /// <summary>Where the skinned program reads bone indices and weights (the vertex arrays bind them there).</summary>
    public static int BoneIndexAttribute { get; private set; } = -1;
    /// <summary>
    /// Weights need not add up to 1: the vertex shader ignores those at or below zero and divides
    /// by the sum, so 0.5 and 0.3 act as 0.625 and 0.375.
    /// </summary>
    public static int BoneWeightAttribute { get; private set; } = -1;

    public RShader shader => plain.shader;

    /// <summary>Forgets what the programs were last given (another pass may have set their uniforms since).</summary>
    public void Forget()
    {
        plain.Forget();
        skinned?.Forget();
    }

    /// <summary>
    /// Returns false only when the plain program fails. Without the skinned one it still succeeds,
    /// and callers must check skinned for null.
    /// </summary>
    public bool Load()
    {
        if (!plain.Load(Vs)) return false;
        var s = new Program();
        // A program without a bones uniform is useless for skinning, so it is treated like a
        // failed build.
        if (s.Load(SkinnedVs) && s.bones >= 0)
        {
            BoneIndexAttribute = RL.GetShaderLocationAttrib(s.shader, "boneIndices");
            BoneWeightAttribute = RL.GetShaderLocationAttrib(s.shader, "boneWeights");
            if (BoneIndexAttribute >= 0 && BoneWeightAttribute >= 0) skinned = s;
            else s.Unload();
        }
        else
        {
            s.Unload();
            Debug.LogWarning("[Render] the skinned mesh shader did not compile; skinned meshes are skinned on the CPU");
        }
        return true;
    }

    public void Unload()
    {
        plain.Unload();
        skinned?.Unload();
        skinned = null;
    }

    /// <summary>
    /// The vector is always passed as four floats, but the type decides how many are read; with
    /// Vec3 the fourth is ignored.
    /// </summary>
    static void Vec(int loc, Vector4 v, ShaderUniformDataType type)
    {
        if (loc >= 0) Rlgl.SetUniform(loc, &v, (int)type, 1);
    }

    /// <summary>Per camera: light, ambient, fog and eye position, in both programs.</summary>
    public void SetFrame(Vector3 lightDirToLight, Vector3 lightColor, Vector3 ambient, Vector3 eye, bool fog, Color fogColor, FogMode mode, float density, float start, float end)
    {
        // The skinned program goes first so that the plain one is left enabled on return.
        if (skinned is { } s) SetFrame(s, lightDirToLight, lightColor, ambient, eye, fog, fogColor, mode, density, start, end);
        SetFrame(plain, lightDirToLight, lightColor, ambient, eye, fog, fogColor, mode, density, start, end);
    }

    /// <summary>
    /// The direction must point towards the light and have unit length, because the fragment shader
    /// normalises only the normal before the dot product.
    /// </summary>
    static void SetFrame(Program p, Vector3 lightDirToLight, Vector3 lightColor, Vector3 ambient, Vector3 eye, bool fog, Color fogColor, FogMode mode, float density, float start, float end)
    {
        Rlgl.EnableShader(p.shader.Id);
        Vec(p.lightDir, new Vector4(lightDirToLight, 0), ShaderUniformDataType.Vec3);
        Vec(p.lightColor, new Vector4(lightColor, 0), ShaderUniformDataType.Vec3);
        Vec(p.ambient, new Vector4(ambient, 0), ShaderUniformDataType.Vec3);
        Vec(p.viewPos, new Vector4(eye, 0), ShaderUniformDataType.Vec3);
        Vec(p.fogColor, fogColor.ToVector4(), ShaderUniformDataType.Vec4);
        // The number of the fog mode is what the shader branches on, so the FogMode values must
        // match its thresholds.
        Vec(p.fogParams, new Vector4(fog ? (int)mode : 0, density, start, end), ShaderUniformDataType.Vec4);
        // A sampler uniform takes a texture unit, not a texture id; the mesh texture is read from
        // unit 0.
        int zero = 0;
        if (p.tex >= 0) Rlgl.SetUniform(p.tex, &zero, (int)ShaderUniformDataType.Int, 1);
    }

    /// <summary>
    /// Rewrites the same vector as SetFrame for one program, and it stays in force until either
    /// method writes it again.
    /// </summary>
    public static void SetFogEnabled(Program p, bool fog, FogMode mode, float density, float start, float end)
        => Vec(p.fogParams, new Vector4(fog ? (int)mode : 0, density, start, end), ShaderUniformDataType.Vec4);

    /// <summary>Per draw: matrices (row-vector engine matrices, turned for the GPU here), colour, lighting switch, texture transform.</summary>
    public static void SetObject(Program p, in Matrix4x4 model, in Matrix4x4 viewProj, Color color, bool lit, Vector4 uvTransform)
    {
        // Row vectors meet the model matrix first. The skinned vertex shader multiplies mvp with a
        // position its bones have already brought to world space, so a skinned draw needs an
        // identity model here, or the object's transform would be applied twice.
        var mvp = model * viewProj;
        Rlgl.SetUniformMatrix(p.mvp, Matrix4x4.Transpose(mvp));
        if (p.model >= 0) Rlgl.SetUniformMatrix(p.model, Matrix4x4.Transpose(model));
        // Normals go through the inverse transpose; handed over transposed, that is the plain inverse.
        if (p.normal >= 0) Rlgl.SetUniformMatrix(p.normal, Matrix4x4.Invert(model, out var inv) ? inv : Matrix4x4.Identity);
        var c = color.ToVector4();
        // Uniform values stay with their program between draws, which is why the remembered value
        // lives in p and an equal one can be skipped.
        if (c != p.lastColor) { p.lastColor = c; Vec(p.color, c, ShaderUniformDataType.Vec4); }
        float l = lit ? 1f : 0f;
        if (l != p.lastLit && p.lit >= 0) { p.lastLit = l; Rlgl.SetUniform(p.lit, &l, (int)ShaderUniformDataType.Float, 1); }
        if (uvTransform != p.lastUv) { p.lastUv = uvTransform; Vec(p.uv, uvTransform, ShaderUniformDataType.Vec4); }
    }

    /// <summary>The skinned program's palette: three columns per bone, the object's own last.</summary>
    public static void SetBones(Program p, ReadOnlySpan<Vector4> rows)
    {
        // Bone b occupies vectors 3b to 3b + 2. The cap must not exceed the bones array in the
        // skinned source, whose 195 vectors hold 65 matrices.
        int count = Math.Min(rows.Length, (SkinnedMeshRenderer.MaxGpuBones + 1) * 3);
        fixed (Vector4* r = rows) Rlgl.SetUniform(p.bones, r, (int)ShaderUniformDataType.Vec4, count);
        // Vertices without any positive weight follow this entry. With 12 vectors there are 4
        // matrices, so the object's own is index 3.
        int own = count / 3 - 1;
        if (p.ownBone >= 0) Rlgl.SetUniform(p.ownBone, &own, (int)ShaderUniformDataType.Int, 1);
    }
}
