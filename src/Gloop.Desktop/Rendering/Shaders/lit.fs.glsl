#version 330

in vec3 fragNormal;

uniform vec4 colDiffuse;
uniform vec3 lightDirection;
uniform float ambient;

out vec4 finalColor;

void main()
{
    float diffuse = max(dot(normalize(fragNormal), -lightDirection), 0.0);
    float light = ambient + (1.0 - ambient) * diffuse;
    finalColor = vec4(colDiffuse.rgb * light, colDiffuse.a);
}
