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
    /// Texture × tint with up to four holes: at each PositionHoleN (x, y in main-texture pixels,
    /// z rotation in degrees) the hole decal's red channel scales alpha and the blood decal's
    /// colour covers the picture by its alpha. Decals are centred on the position, at their own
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
        uniform vec4 PositionHole1;
        uniform vec4 PositionHole2;
        uniform vec4 PositionHole3;
        uniform vec4 PositionHole4;
        out vec4 finalColor;

        vec2 rotate(vec2 d, float degrees)
        {
            float a = radians(degrees);
            float c = cos(a), s = sin(a);
            return vec2(c * d.x - s * d.y, s * d.x + c * d.y);
        }

        void stamp(inout vec4 color, vec2 pixel, vec4 hole)
        {
            vec2 d = rotate(pixel - hole.xy, hole.z);
            vec2 holeSize = _HoleSize.x > 0.0 ? _HoleSize.xy : vec2(textureSize(_HoleTex, 0));
            vec2 bloodSize = _HoleSize.z > 0.0 ? _HoleSize.zw : vec2(textureSize(_BloodTex, 0));
            vec2 buv = d / bloodSize + 0.5;
            if (all(greaterThanEqual(buv, vec2(0.0))) && all(lessThanEqual(buv, vec2(1.0))))
            {
                vec4 blood = texture(_BloodTex, buv);
                color.rgb = mix(color.rgb, blood.rgb, clamp(blood.a, 0.0, 1.0));
            }
            vec2 huv = d / holeSize + 0.5;
            if (all(greaterThanEqual(huv, vec2(0.0))) && all(lessThanEqual(huv, vec2(1.0))))
                color.a *= texture(_HoleTex, huv).r;
        }

        void main()
        {
            vec4 color = texture(texture0, fragTexCoord) * fragColor * colDiffuse;
            vec2 size = vec2(float(_WidthMainTex), float(_HeightMainTex));
            if (size.x <= 0.0 || size.y <= 0.0) size = vec2(textureSize(texture0, 0));
            vec2 pixel = fragTexCoord * size;
            if (CurrentHole >= 1) stamp(color, pixel, PositionHole1);
            if (CurrentHole >= 2) stamp(color, pixel, PositionHole2);
            if (CurrentHole >= 3) stamp(color, pixel, PositionHole3);
            if (CurrentHole >= 4) stamp(color, pixel, PositionHole4);
            finalColor = color;
        }
        """;
}
