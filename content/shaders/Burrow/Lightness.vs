#version 330
// Level sprites' vertex stage. _AV turns the texture coordinates about the texture's centre, in degrees a second:
// the turn is one affine map over the whole sprite, so turning the corners and interpolating gives every pixel the
// same coordinates as turning each pixel's, for a fraction of the work of a processor-drawn frame.
in vec3 vertexPosition;
in vec2 vertexTexCoord;
in vec4 vertexColor;
uniform mat4 mvp;
uniform float _AV;
uniform float _Time;
out vec2 fragTexCoord;
out vec4 fragColor;

void main()
{
    vec2 uv = vertexTexCoord;
    if (_AV != 0.0)
    {
        float a = radians(_AV * _Time);
        vec2 d = uv - vec2(0.5);
        uv = vec2(0.5) + vec2(cos(a) * d.x - sin(a) * d.y, sin(a) * d.x + cos(a) * d.y);
    }
    fragTexCoord = uv;
    fragColor = vertexColor;
    gl_Position = mvp * vec4(vertexPosition, 1.0);
}
