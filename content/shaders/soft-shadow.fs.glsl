#version 330

// vertex: quad

// The soft shadow a wall drops on the backdrop: a rounded box the quad's size less _Softness on
// every side, fading out over _Softness world units, in colDiffuse (its alpha is the darkest).

in vec2 quadPoint;
in vec2 quadSize;

uniform vec4 colDiffuse;
uniform float _Softness;

out vec4 finalColor;

void main()
{
    float soft = max(_Softness, 0.01);
    vec2 q = abs(quadPoint) - (quadSize * 0.5 - soft);
    float d = length(max(q, 0.0)) + min(max(q.x, q.y), 0.0);
    float a = 1.0 - smoothstep(-soft * 0.5, soft, d);
    if (a <= 0.004) discard;
    finalColor = vec4(colDiffuse.rgb, colDiffuse.a * a);
}
