#version 330

// One step of a Kawase blur: the average of four bilinear taps on the diagonals, "_offset"
// texels away. Each bilinear tap already averages four texels, so a chain of steps with growing
// offsets spreads the image widely at a few taps per pixel.

in vec2 fragTexCoord;
in vec4 fragColor;

uniform sampler2D texture0;
// 1 / width, 1 / height, width, height of the source.
uniform vec4 _MainTex_TexelSize;
uniform float _offset;

out vec4 finalColor;

void main()
{
    vec2 o = _MainTex_TexelSize.xy * _offset;
    vec4 sum = texture(texture0, fragTexCoord + vec2(-o.x, -o.y));
    sum += texture(texture0, fragTexCoord + vec2(o.x, -o.y));
    sum += texture(texture0, fragTexCoord + vec2(-o.x, o.y));
    sum += texture(texture0, fragTexCoord + vec2(o.x, o.y));
    finalColor = sum * 0.25;
}
