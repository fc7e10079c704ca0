#version 330

// The backdrop: a large sheet far behind the walls; its pattern is laid out in world units, so it
// drifts slower than the walls as the camera moves (parallax). The point on the sheet is handed on
// in pattern cells (world units over _PatternScale): it is linear over the sheet, so dividing once
// per corner instead of once per pixel gives the same point.

in vec3 vertexPosition;

uniform mat4 mvp;
uniform mat4 matModel;
uniform float _PatternScale;

out vec2 patternPoint;

void main()
{
    patternPoint = (matModel * vec4(vertexPosition, 1.0)).xy / max(_PatternScale, 0.01);
    gl_Position = mvp * vec4(vertexPosition, 1.0);
}
