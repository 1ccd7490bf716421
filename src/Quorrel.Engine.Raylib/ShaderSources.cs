namespace Quorrel.Engine.Raylib;

/// <summary>The GLSL (3.3 core) programs of the renderer.</summary>
internal static class ShaderSources
{
    /// <summary>
    /// The ball: a unit sphere whose surface colour comes from an equirectangular texture looked up by the
    /// direction in the ball's own frame (poles on its y axis, the texture's centre facing −z), lit in world
    /// space by one key light from the upper left, ambient light and a specular highlight.
    /// </summary>
    public const string SphereVertex = """
        #version 330
        in vec3 vertexPosition;
        uniform mat4 mvp;
        uniform mat4 rotation;
        out vec3 objectDir;
        out vec3 worldNormal;
        void main()
        {
            objectDir = vertexPosition;
            worldNormal = mat3(rotation) * vertexPosition;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    public const string SphereFragment = """
        #version 330
        in vec3 objectDir;
        in vec3 worldNormal;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        out vec4 finalColor;

        const float PI = 3.14159265;
        // Towards the light and towards the viewer, in world space (the viewer looks along +z).
        const vec3 toLight = normalize(vec3(-0.45, 0.6, -1.0));
        const vec3 toViewer = vec3(0.0, 0.0, -1.0);

        void main()
        {
            vec3 d = normalize(objectDir);
            vec3 n = normalize(worldNormal);
            float u = atan(d.x, -d.z) * (0.5 / PI) + 0.5;
            float v = acos(clamp(d.y, -1.0, 1.0)) / PI;
            // u jumps from 1 to 0 at the seam behind the ball; take the screen-space gradients from a copy
            // that is continuous there, so the seam does not pick the smallest mipmap.
            float uShifted = fract(u + 0.5) - 0.5;
            bool useShifted = fwidth(uShifted) < fwidth(u);
            vec2 continuous = vec2(useShifted ? uShifted : u, v);
            vec4 albedo = textureGrad(texture0, vec2(u, v), dFdx(continuous), dFdy(continuous)) * colDiffuse;

            float diffuse = max(dot(n, toLight), 0.0);
            vec3 halfway = normalize(toLight + toViewer);
            float nh = max(dot(n, halfway), 0.0);
            float specular = pow(nh, 90.0) * 0.65 + pow(nh, 14.0) * 0.08;
            // A little light bounced up from the cloth keeps the shadowed side from going flat black.
            float bounce = max(-n.y, 0.0) * 0.12;
            vec3 lit = albedo.rgb * (0.30 + 0.78 * diffuse + bounce) + vec3(specular);
            float rim = 1.0 - max(dot(n, toViewer), 0.0);
            lit *= 1.0 - 0.22 * pow(rim, 3.0);
            finalColor = vec4(lit, albedo.a);
        }
        """;

    /// <summary>
    /// A rounded rectangle with an outline and a soft drop shadow, from its signed distance. The quad's
    /// texture coordinates carry the pixel offset from the rectangle's centre.
    /// </summary>
    public const string RoundedRectVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        uniform mat4 mvp;
        out vec2 local;
        void main()
        {
            local = vertexTexCoord;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    public const string RoundedRectFragment = """
        #version 330
        in vec2 local;
        uniform vec2 halfSize;
        uniform float radius;
        uniform vec4 fillColor;
        uniform float outlineWidth;
        uniform vec4 outlineColor;
        uniform float shadowSize;
        uniform vec2 shadowOffset;
        uniform vec4 shadowColor;
        out vec4 finalColor;

        float roundedBox(vec2 p, vec2 b, float r)
        {
            vec2 q = abs(p) - b + r;
            return length(max(q, 0.0)) + min(max(q.x, q.y), 0.0) - r;
        }

        void main()
        {
            float d = roundedBox(local, halfSize, radius);
            float coverage = clamp(0.5 - d, 0.0, 1.0);
            vec4 shape = fillColor;
            if (outlineWidth > 0.0)
            {
                float inOutline = clamp(0.5 + d + outlineWidth, 0.0, 1.0);
                shape = mix(fillColor, outlineColor, inOutline);
            }
            float shapeAlpha = shape.a * coverage;

            float shadowAlpha = 0.0;
            if (shadowSize > 0.0 && shadowColor.a > 0.0)
            {
                float ds = roundedBox(local - shadowOffset, halfSize, radius);
                float t = clamp((ds + shadowSize * 0.3) / (shadowSize * 1.3), 0.0, 1.0);
                shadowAlpha = shadowColor.a * (1.0 - t) * (1.0 - t);
            }

            float alpha = shapeAlpha + shadowAlpha * (1.0 - shapeAlpha);
            if (alpha <= 0.0) discard;
            vec3 rgb = (shape.rgb * shapeAlpha + shadowColor.rgb * shadowAlpha * (1.0 - shapeAlpha)) / alpha;
            finalColor = vec4(rgb, alpha);
        }
        """;
}
