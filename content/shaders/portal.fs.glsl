#version 330

// vertex: quad

// The exit portal: a disc of swirling arms turning about a dark eye, with a bright rim, so it reads
// as a hole to go through. _Pull (0 to 1) is the vortex when the slime is drawn in: the arms turn
// faster, wind tighter and glow. The swirl is drawn flat, so a mirrored portal is lit the same way.

in vec2 quadPoint;
in vec2 quadSize;

uniform vec4 colDiffuse;
uniform vec4 _RimColor;
uniform float _Time;
uniform float _Pull;

out vec4 finalColor;

void main()
{
    vec2 p = quadPoint / (quadSize * 0.5);
    float r = length(p);
    if (r > 1.0) discard;
    float angle = atan(p.y, p.x);
    float speed = 1.6 + 6.0 * _Pull;
    float wind = 7.0 + 6.0 * _Pull;
    float arms = 0.5 + 0.5 * sin(angle * 3.0 + r * wind - _Time * speed);
    float depth = smoothstep(0.0, 0.85, r);
    vec3 rgb = mix(vec3(0.05, 0.02, 0.12), colDiffuse.rgb, depth);
    rgb += colDiffuse.rgb * arms * depth * (0.55 + 0.6 * _Pull);
    float rim = smoothstep(0.72, 0.9, r) * (1.0 - smoothstep(0.93, 1.0, r));
    rgb = mix(rgb, _RimColor.rgb, rim);
    float edge = 1.0 - smoothstep(0.94, 1.0, r);
    finalColor = vec4(clamp(rgb, 0.0, 1.0), colDiffuse.a * edge);
}
