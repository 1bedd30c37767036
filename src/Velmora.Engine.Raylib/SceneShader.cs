using System.Numerics;
using Raylib_cs;
using RShader = Raylib_cs.Shader;
using RL = Raylib_cs.Raylib;

namespace Velmora.Engine.Raylib;

/// <summary>The one mesh shader: colour, texture and vertex colours, optional directional light with ambient, and fog.</summary>
internal sealed unsafe class SceneShader
{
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

    public RShader shader;
    int _mvp, _model, _normal, _uv, _tex, _color, _lit, _lightDir, _lightColor, _ambient, _viewPos, _fogColor, _fogParams;

    public bool Load()
    {
        shader = RL.LoadShaderFromMemory(Vs, Fs);
        if (shader.Id == 0 || shader.Id == Rlgl.GetShaderIdDefault()) return false;
        _mvp = RL.GetShaderLocation(shader, "mvp");
        _model = RL.GetShaderLocation(shader, "matModel");
        _normal = RL.GetShaderLocation(shader, "matNormal");
        _uv = RL.GetShaderLocation(shader, "uvTransform");
        _tex = RL.GetShaderLocation(shader, "texture0");
        _color = RL.GetShaderLocation(shader, "colDiffuse");
        _lit = RL.GetShaderLocation(shader, "lit");
        _lightDir = RL.GetShaderLocation(shader, "lightDir");
        _lightColor = RL.GetShaderLocation(shader, "lightColor");
        _ambient = RL.GetShaderLocation(shader, "ambient");
        _viewPos = RL.GetShaderLocation(shader, "viewPos");
        _fogColor = RL.GetShaderLocation(shader, "fogColor");
        _fogParams = RL.GetShaderLocation(shader, "fogParams");
        return true;
    }

    public void Unload()
    {
        if (shader.Id != 0 && RaylibWindow.IsOpen) RL.UnloadShader(shader);
        shader = default;
    }

    static void Vec(int loc, Vector4 v, ShaderUniformDataType type)
    {
        if (loc >= 0) Rlgl.SetUniform(loc, &v, (int)type, 1);
    }

    /// <summary>Per camera: light, ambient, fog and eye position.</summary>
    public void SetFrame(Vector3 lightDirToLight, Vector3 lightColor, Vector3 ambient, Vector3 eye, bool fog, Color fogColor, FogMode mode, float density, float start, float end)
    {
        Rlgl.EnableShader(shader.Id);
        Vec(_lightDir, new Vector4(lightDirToLight, 0), ShaderUniformDataType.Vec3);
        Vec(_lightColor, new Vector4(lightColor, 0), ShaderUniformDataType.Vec3);
        Vec(_ambient, new Vector4(ambient, 0), ShaderUniformDataType.Vec3);
        Vec(_viewPos, new Vector4(eye, 0), ShaderUniformDataType.Vec3);
        Vec(_fogColor, fogColor.ToVector4(), ShaderUniformDataType.Vec4);
        Vec(_fogParams, new Vector4(fog ? (int)mode : 0, density, start, end), ShaderUniformDataType.Vec4);
        int zero = 0;
        if (_tex >= 0) Rlgl.SetUniform(_tex, &zero, (int)ShaderUniformDataType.Int, 1);
    }

    public void SetFogEnabled(bool fog, FogMode mode, float density, float start, float end)
        => Vec(_fogParams, new Vector4(fog ? (int)mode : 0, density, start, end), ShaderUniformDataType.Vec4);

    /// <summary>Per draw: matrices (row-vector engine matrices, turned for the GPU here), colour, lighting switch, texture transform.</summary>
    public void SetObject(in Matrix4x4 model, in Matrix4x4 viewProj, Color color, bool lit, Vector4 uvTransform)
    {
        var mvp = model * viewProj;
        Rlgl.SetUniformMatrix(_mvp, Matrix4x4.Transpose(mvp));
        Rlgl.SetUniformMatrix(_model, Matrix4x4.Transpose(model));
        // Normals go through the inverse transpose; handed over transposed, that is the plain inverse.
        Rlgl.SetUniformMatrix(_normal, Matrix4x4.Invert(model, out var inv) ? inv : Matrix4x4.Identity);
        Vec(_color, color.ToVector4(), ShaderUniformDataType.Vec4);
        float l = lit ? 1f : 0f;
        if (_lit >= 0) Rlgl.SetUniform(_lit, &l, (int)ShaderUniformDataType.Float, 1);
        Vec(_uv, uvTransform, ShaderUniformDataType.Vec4);
    }
}
