#version 330

// Lays the slime over the scene: takes the last blurred image of its bones (one more Kawase
// step at "_offset"), and where the blurred coverage passes _Threshold draws the blob, with a
// rim of _OutlineColor just inside the edge. Near the edge the coverage rises like the side of
// a dome; its slope stands in for the surface's normal, which gives the blob a little light and
// a highlight (_Shine). Deep inside, the coverage is flat and so is the light.

in vec2 fragTexCoord;
in vec4 fragColor;

uniform sampler2D texture0;
uniform vec4 _MainTex_TexelSize;
uniform float _offset;
uniform vec4 _Color;
uniform vec4 _OutlineColor;
uniform float _Threshold;
uniform float _OutlineWidth;
uniform float _Shine;

out vec4 finalColor;

// How far above the edge the dome's side reaches, in coverage.
const float DomeRise = 0.4;

float height(float coverage)
{
    return smoothstep(_Threshold, _Threshold + DomeRise, coverage);
}

void main()
{
    vec2 o = _MainTex_TexelSize.xy * max(_offset, 0.5);
    float a00 = texture(texture0, fragTexCoord + vec2(-o.x, -o.y)).a;
    float a10 = texture(texture0, fragTexCoord + vec2(o.x, -o.y)).a;
    float a01 = texture(texture0, fragTexCoord + vec2(-o.x, o.y)).a;
    float a11 = texture(texture0, fragTexCoord + vec2(o.x, o.y)).a;
    float coverage = (a00 + a10 + a01 + a11) * 0.25;

    // Soft by about one screen pixel, so the edge is clean at any blur resolution.
    float aa = max(fwidth(coverage), 1e-4);
    float inside = smoothstep(_Threshold - aa, _Threshold + aa, coverage);
    // Most of the screen is far from the slime: leave it untouched, without blending or lighting.
    if (coverage < _Threshold - aa) discard;
    float rimEnd = _Threshold + _OutlineWidth;
    float body = smoothstep(rimEnd - aa, rimEnd + aa, coverage);

    float h00 = height(a00);
    float h10 = height(a10);
    float h01 = height(a01);
    float h11 = height(a11);
    vec2 slope = vec2((h10 + h11) - (h00 + h01), (h01 + h11) - (h00 + h10)) * 0.5;
    vec3 normal = normalize(vec3(-slope * 1.5, 1.0));
    vec3 toLight = normalize(vec3(-0.5, 0.6, 0.6));
    float diffuse = clamp(dot(normal, toLight), 0.0, 1.0);
    float shade = mix(1.0, 0.55 + 0.6 * diffuse, _Shine);
    vec3 halfway = normalize(toLight + vec3(0.0, 0.0, 1.0));
    float highlight = pow(clamp(dot(normal, halfway), 0.0, 1.0), 40.0) * _Shine * (1.0 - height(coverage) * 0.7);

    vec3 fill = clamp(_Color.rgb * shade + vec3(highlight), 0.0, 1.0);
    vec3 rgb = mix(_OutlineColor.rgb, fill, body);
    finalColor = vec4(rgb, inside * _Color.a);
}
