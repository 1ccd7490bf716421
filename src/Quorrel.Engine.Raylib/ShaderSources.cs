namespace Quorrel.Engine.Raylib;

/// <summary>The GLSL (3.3 core) programs of the renderer.</summary>
internal static class ShaderSources
{
    /// <summary>
    /// The ball, ray-cast per pixel on one quad: the camera is orthographic, so the visible surface point
    /// under a pixel at (x, y) of the unit disc is (x, y, −√(1 − x² − y²)) in world axes. Its direction in
    /// the ball's own frame (the inverse of the ball's rotation, passed as the quaternion's x, y, z in the
    /// normal attribute with w ≥ 0) picks the colour from an equirectangular texture: poles on the ball's
    /// y axis, the texture's centre facing −z. One key light from the upper left, ambient light, a bounce
    /// from the cloth and a specular highlight; the silhouette is anti-aliased analytically.
    /// </summary>
    public const string SphereVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        out vec2 disc;
        out vec3 rotationXyz;
        out vec4 tint;
        void main()
        {
            disc = vertexTexCoord;
            rotationXyz = vertexNormal;
            tint = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    public const string SphereFragment = """
        #version 330
        in vec2 disc;
        in vec3 rotationXyz;
        in vec4 tint;
        uniform sampler2D texture0;
        out vec4 finalColor;

        const float PI = 3.14159265;
        // Towards the light and towards the viewer, in world axes (the viewer looks along +z).
        const vec3 toLight = normalize(vec3(-0.45, 0.6, -1.0));
        const vec3 toViewer = vec3(0.0, 0.0, -1.0);

        vec3 rotate(vec4 q, vec3 v)
        {
            return v + 2.0 * cross(q.xyz, cross(q.xyz, v) + q.w * v);
        }

        void main()
        {
            float r = length(disc);
            float edge = max(fwidth(r), 1e-4);
            float coverage = clamp((1.0 - r) / edge + 0.5, 0.0, 1.0);
            if (coverage <= 0.0) discard;
            // Just inside the rim, so the normal of the edge pixels stays defined.
            vec2 p = disc * min(1.0, (1.0 - 0.5 * edge) / max(r, 1e-6));
            vec3 n = vec3(p, -sqrt(max(0.0, 1.0 - dot(p, p))));

            vec4 q = vec4(rotationXyz, sqrt(max(0.0, 1.0 - dot(rotationXyz, rotationXyz))));
            vec3 d = rotate(vec4(-q.xyz, q.w), n);
            float u = atan(d.x, -d.z) * (0.5 / PI) + 0.5;
            float v = acos(clamp(d.y, -1.0, 1.0)) / PI;
            // u jumps from 1 to 0 on the seam behind the number; take the screen-space gradients from a copy
            // that is continuous there, so the seam does not pick the smallest mipmap.
            // Both gradients are taken in every pixel (neighbours must agree), then the smaller is used.
            float uShifted = fract(u + 0.5) - 0.5;
            vec2 dx = dFdx(vec2(u, v));
            vec2 dy = dFdy(vec2(u, v));
            float dxShifted = dFdx(uShifted);
            float dyShifted = dFdy(uShifted);
            if (abs(dxShifted) + abs(dyShifted) < abs(dx.x) + abs(dy.x)) { dx.x = dxShifted; dy.x = dyShifted; }
            vec4 albedo = textureGrad(texture0, vec2(u, v), dx, dy) * tint;

            float diffuse = max(dot(n, toLight), 0.0);
            float nh = max(dot(n, normalize(toLight + toViewer)), 0.0);
            float specular = pow(nh, 90.0) * 0.65 + pow(nh, 14.0) * 0.08;
            float bounce = max(-n.y, 0.0) * 0.12;
            vec3 lit = albedo.rgb * (0.30 + 0.78 * diffuse + bounce) + vec3(specular);
            float rim = 1.0 - max(dot(n, toViewer), 0.0);
            lit *= 1.0 - 0.22 * pow(rim, 3.0);
            finalColor = vec4(lit, albedo.a * coverage);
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
