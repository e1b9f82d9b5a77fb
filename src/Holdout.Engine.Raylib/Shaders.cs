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
    /// Texture with up to eight holes, then × tint. At each PositionHoleN (x, y in main-texture
    /// pixels, z rotation in degrees, w the variant) the hole decal's red channel scales alpha and
    /// the blood decal's colour covers the picture by its alpha. A decal may hold variants of one
    /// size side by side (_HoleVariants, _BloodVariants); a hole uses variant w modulo their count.
    /// The decal pixel for a texture pixel is found with the same whole-pixel arithmetic as the
    /// damage painting on the CPU (the same centre, clockwise turn and unused row and column 0 of
    /// the variant, within the same scan square), so a hole drawn here covers exactly the pixels a
    /// painted copy with that variant would; the tint comes after, as it does on a painted copy. Decals have their own
    /// pixel size unless _HoleSize gives one.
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
        uniform int _HoleVariants;
        uniform int _BloodVariants;
        uniform vec4 PositionHole[8];
        out vec4 finalColor;

        // The pixel of the decal variant that lands on texture pixel `texel`, in the decal's
        // texture, or (-1, -1) when none does.
        ivec2 decalPixel(ivec2 texel, vec2 centre, float c, float s, ivec2 whole, int variants, int variant, vec2 stampSize, vec2 mainSize)
        {
            int count = max(variants, 1);
            ivec2 size = ivec2(whole.x / count, whole.y);
            // The painting's scan square: the stamp's half diagonal r around the centre, clipped
            // to the texture, its right and top edge left out, nothing when it is a pixel thin.
            vec2 extent = stampSize.x > 0.0 && stampSize.y > 0.0 ? stampSize : vec2(size);
            float r = floor(0.5 * sqrt(extent.x * extent.x + extent.y * extent.y));
            vec2 lo = max(centre - r, vec2(0.0));
            vec2 hi = min(floor(centre + r), mainSize);
            if (hi.x - lo.x <= 1.0 || hi.y - lo.y <= 1.0) return ivec2(-1);
            vec2 t = vec2(texel);
            if (any(lessThan(t, floor(lo))) || any(greaterThanEqual(t, hi))) return ivec2(-1);
            ivec2 halfSize = size / 2;
            ivec2 origin = ivec2(floor(centre - vec2(halfSize)));
            vec2 d = vec2(texel - origin - halfSize);
            vec2 scale = stampSize.x > 0.0 && stampSize.y > 0.0 ? vec2(size) / stampSize : vec2(1.0);
            ivec2 uv = halfSize + ivec2(floor(vec2(c * d.x - s * d.y, s * d.x + c * d.y) * scale));
            if (!(all(greaterThanEqual(uv, ivec2(1))) && all(lessThan(uv, size)))) return ivec2(-1);
            return uv + ivec2(size.x * (variant % count), 0);
        }

        void stamp(inout vec4 color, ivec2 texel, vec4 hole, vec2 mainSize)
        {
            // Six places, as the CPU painting: quarter turns must be exact or whole rows floor one pixel off.
            float a = radians(hole.z);
            float c = round(cos(a) * 1e6) / 1e6, s = round(sin(a) * 1e6) / 1e6;
            int variant = max(int(hole.w + 0.5), 0);
            ivec2 h = decalPixel(texel, hole.xy, c, s, textureSize(_HoleTex, 0), _HoleVariants, variant, _HoleSize.xy, mainSize);
            if (h.x >= 0) color.a *= texelFetch(_HoleTex, h, 0).r;
            ivec2 b = decalPixel(texel, hole.xy, c, s, textureSize(_BloodTex, 0), _BloodVariants, variant, _HoleSize.zw, mainSize);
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
            for (int i = 0; i < 8; i++)
                if (i < CurrentHole) stamp(color, texel, PositionHole[i], size);
            finalColor = color * fragColor * colDiffuse;
        }
        """;
}
