#version 330
// Level sprites: the vertex colour carries lightness in red (l = 2R - 1) and brightness in green (b = 3G);
// a texel shades as (rgb + l) * b with its alpha kept, the same rule the load-time bake uses. The texture
// coordinates' turn (_AV) is made in the vertex stage, Lightness.vs.
// opaque: texture
in vec2 fragTexCoord;
in vec4 fragColor;
uniform sampler2D texture0;
out vec4 finalColor;

void main()
{
    vec4 texel = texture(texture0, fragTexCoord);
    float l = fragColor.r * 2.0 - 1.0;
    float b = fragColor.g * 3.0;
    finalColor = vec4(clamp((texel.rgb + l) * b, 0.0, 1.0), texel.a * fragColor.a);
}
