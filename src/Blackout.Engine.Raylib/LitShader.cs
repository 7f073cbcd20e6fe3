/*
 * Holds the GLSL 3.30 source of the shader as two strings. The vertex stage passes world-space
 * position, scaled texture coordinates and normal to the fragment stage, which does the lighting
 * and fog per pixel.
 */
namespace Blackout.Engine.Raylib;

/// <summary>The world's shader: ambient, a directional light and up to <see cref="MaxLights"/> point lights per draw, emission, fog.</summary>
internal static class LitShader
{
    /// <summary>
    /// The fragment source repeats this number as a literal in its three light arrays, so change
    /// them together. Its loop runs to lightCount, which must not exceed it.
    /// </summary>
    public const int MaxLights = 8;

    /// <summary>
    /// The normal is transformed with w = 0, so a translation in the matrix cannot shift it. The
    /// position stays in world space because the fragment stage compares it with viewPos and
    /// lightPos.
    /// </summary>
    public const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        uniform vec2 uvScale;
        out vec3 fragPosition;
        out vec2 fragTexCoord;
        out vec3 fragNormal;
        void main()
        {
            fragPosition = vec3(matModel * vec4(vertexPosition, 1.0));
            fragTexCoord = vertexTexCoord * uvScale;
            fragNormal = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>
    /// A light of range 10 at distance 5 has w = 1 - 25/100 = 0.75 and att = 0.5625 / 7.25, about
    /// 0.078; at the range it reaches exactly 0. Emission is added after the unlit branch, so it
    /// shows on unlit surfaces too, and fog covers both. With fogDensity 0.02 at distance 50, fd is
    /// 1 and about 37% of the surface colour remains. Alpha is left out of lighting and fog.
    /// </summary>
    public const string Fragment = """
        #version 330
        in vec3 fragPosition;
        in vec2 fragTexCoord;
        in vec3 fragNormal;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec3 ambient;
        uniform vec3 dirLightDir;
        uniform vec3 dirLightColor;
        uniform vec3 emission;
        uniform vec3 viewPos;
        uniform vec3 fogColor;
        uniform float fogDensity;
        uniform int unlit;
        uniform int lightCount;
        uniform vec3 lightPos[8];
        uniform vec3 lightColor[8];
        uniform float lightRange[8];
        out vec4 finalColor;
        void main()
        {
            vec4 base = texture(texture0, fragTexCoord) * colDiffuse;
            vec3 n = normalize(fragNormal);
            vec3 toEye = normalize(viewPos - fragPosition);
            vec3 lit = base.rgb;
            if (unlit == 0)
            {
                vec3 diffuse = ambient + dirLightColor * max(dot(n, -normalize(dirLightDir)), 0.0);
                vec3 specular = vec3(0.0);
                for (int i = 0; i < lightCount; i++)
                {
                    vec3 d = lightPos[i] - fragPosition;
                    float dist = length(d);
                    vec3 l = d / max(dist, 0.0001);
                    // Smooth cut-off at the range times a soft inverse square.
                    float w = clamp(1.0 - (dist * dist) / (lightRange[i] * lightRange[i]), 0.0, 1.0);
                    float att = w * w / (1.0 + 0.25 * dist * dist);
                    diffuse += lightColor[i] * max(dot(n, l), 0.0) * att;
                    vec3 h = normalize(l + toEye);
                    specular += lightColor[i] * pow(max(dot(n, h), 0.0), 32.0) * att * 0.25;
                }
                lit = base.rgb * diffuse + specular;
            }
            lit += emission;
            float fd = fogDensity * length(viewPos - fragPosition);
            float fog = clamp(exp(-fd * fd), 0.0, 1.0);
            finalColor = vec4(mix(fogColor, lit, fog), base.a);
        }
        """;
}
