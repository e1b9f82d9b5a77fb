namespace Holdout.Engine.Raylib;

/// <summary>GLSL (3.30) programs for the engine's built-in shaders.</summary>
internal static class Shaders
{
    public const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec4 vertexColor;
        uniform mat4 mvp;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        void main()
        {
            fragTexCoord = vertexTexCoord;
            fragColor = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>Texture × tint.</summary>
    public const string SpriteFragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        out vec4 finalColor;
        void main()
        {
            finalColor = texture(texture0, fragTexCoord) * fragColor * colDiffuse;
        }
        """;

    /// <summary>
    /// Texture with up to four holes, then × tint. At each PositionHoleN (x, y in main-texture
    /// pixels, z rotation in degrees) the hole decal's red channel scales alpha and the blood
    /// decal's colour covers the picture by its alpha. The decal pixel for a texture pixel is
    /// found with the same whole-pixel arithmetic as the damage painting on the CPU (the same
    /// centre, clockwise turn and unused row and column 0), so a hole drawn here covers exactly
    /// the pixels a painted copy would; the tint comes after, as it does on a painted copy.
    /// Decals have their own pixel size unless _HoleSize gives one.
    /// </summary>
    public const string HolesFragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform sampler2D _HoleTex;
        uniform sampler2D _BloodTex;
        uniform vec4 colDiffuse;
        uniform int CurrentHole;
        uniform int _WidthMainTex;
        uniform int _HeightMainTex;
        uniform vec4 _HoleSize;
        uniform vec4 PositionHole1;
        uniform vec4 PositionHole2;
        uniform vec4 PositionHole3;
        uniform vec4 PositionHole4;
        out vec4 finalColor;

        // The decal pixel that lands on texture pixel `texel`, or (-1, -1) when none does.
        ivec2 decalPixel(ivec2 texel, vec2 centre, float c, float s, ivec2 size, vec2 stampSize)
        {
            ivec2 halfSize = size / 2;
            ivec2 origin = ivec2(floor(centre - vec2(halfSize)));
            vec2 d = vec2(texel - origin - halfSize);
            vec2 scale = stampSize.x > 0.0 && stampSize.y > 0.0 ? vec2(size) / stampSize : vec2(1.0);
            ivec2 uv = halfSize + ivec2(floor(vec2(c * d.x - s * d.y, s * d.x + c * d.y) * scale));
            return all(greaterThanEqual(uv, ivec2(1))) && all(lessThan(uv, size)) ? uv : ivec2(-1);
        }

        void stamp(inout vec4 color, ivec2 texel, vec4 hole)
        {
            // Six places, as the CPU painting: quarter turns must be exact or whole rows floor one pixel off.
            float a = radians(hole.z);
            float c = round(cos(a) * 1e6) / 1e6, s = round(sin(a) * 1e6) / 1e6;
            ivec2 h = decalPixel(texel, hole.xy, c, s, textureSize(_HoleTex, 0), _HoleSize.xy);
            if (h.x >= 0) color.a *= texelFetch(_HoleTex, h, 0).r;
            ivec2 b = decalPixel(texel, hole.xy, c, s, textureSize(_BloodTex, 0), _HoleSize.zw);
            if (b.x >= 0)
            {
                vec4 blood = texelFetch(_BloodTex, b, 0);
                color.rgb = mix(color.rgb, blood.rgb, clamp(blood.a, 0.0, 1.0));
            }
        }

        void main()
        {
            vec4 color = texture(texture0, fragTexCoord);
            vec2 size = vec2(float(_WidthMainTex), float(_HeightMainTex));
            if (size.x <= 0.0 || size.y <= 0.0) size = vec2(textureSize(texture0, 0));
            ivec2 texel = ivec2(floor(fragTexCoord * size));
            if (CurrentHole >= 1) stamp(color, texel, PositionHole1);
            if (CurrentHole >= 2) stamp(color, texel, PositionHole2);
            if (CurrentHole >= 3) stamp(color, texel, PositionHole3);
            if (CurrentHole >= 4) stamp(color, texel, PositionHole4);
            finalColor = color * fragColor * colDiffuse;
        }
        """;
}
