#version 330
// Level sprites: the vertex colour carries lightness in red (l = 2R - 1) and brightness in green (b = 3G);
// a texel shades as (rgb + l) * b with its alpha kept, the same rule the load-time bake uses.
// _AV turns the texture coordinates about the sprite's centre, in degrees a second.
in vec2 fragTexCoord;
in vec4 fragColor;
uniform sampler2D texture0;
uniform float _AV;
uniform float _Time;
out vec4 finalColor;

void main()
{
    vec2 uv = fragTexCoord;
    if (_AV != 0.0)
    {
        float a = radians(_AV * _Time);
        vec2 d = uv - vec2(0.5);
        uv = vec2(0.5) + vec2(cos(a) * d.x - sin(a) * d.y, sin(a) * d.x + cos(a) * d.y);
    }
    vec4 texel = texture(texture0, uv);
    float l = fragColor.r * 2.0 - 1.0;
    float b = fragColor.g * 3.0;
    finalColor = vec4(clamp((texel.rgb + l) * b, 0.0, 1.0), texel.a * fragColor.a);
}
