#version 330

// UI text from a signed-distance font atlas: the atlas's alpha is 0.5 on a glyph's outline and
// grows inside it. The edge is smoothed over one screen pixel whatever the text's size.
in vec2 fragTexCoord;
in vec4 fragColor;

uniform sampler2D texture0;
uniform vec4 colDiffuse;

out vec4 finalColor;

void main()
{
    float distance = texture(texture0, fragTexCoord).a - 0.5;
    float perPixel = length(vec2(dFdx(distance), dFdy(distance)));
    float alpha = smoothstep(-perPixel, perPixel, distance);
    finalColor = vec4(fragColor.rgb, fragColor.a * alpha) * colDiffuse;
}
