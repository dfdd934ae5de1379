#version 330
// The camera picture's treatment: brightness, then saturation around the luminance, then contrast around mid grey.
in vec2 fragTexCoord;
in vec4 fragColor;
uniform sampler2D texture0;
uniform float _BrightnessAmount;
uniform float _SaturationAmount;
uniform float _ContrastAmount;
out vec4 finalColor;

void main()
{
    vec4 c = texture(texture0, fragTexCoord);
    vec3 rgb = c.rgb * _BrightnessAmount;
    float lum = dot(rgb, vec3(0.2125, 0.7154, 0.0721));
    rgb = mix(vec3(lum), rgb, _SaturationAmount);
    rgb = mix(vec3(0.5), rgb, _ContrastAmount);
    finalColor = vec4(rgb, c.a);
}
